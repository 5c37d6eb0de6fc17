using System.Numerics;
using Overtake.Game.Multiplayer;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Platform.UI;

namespace Overtake.Game.Scenes.Run;

/// <summary>
/// The room's chat and player list of a map scene, on a canvas of their own above the HUD: a chat button
/// with the new-line marker, the chat panel (history, line field, send), and the list of nicknames at the
/// top right. Both hide themselves offline.
/// </summary>
public static class RoomChatBuilder
{
    /// <summary>The scene's chat object has this network view on every device.</summary>
    public const int ChatViewId = 11;

    private static readonly Color Back = new(0.05f, 0.07f, 0.1f, 0.8f);

    public static MP_RoomChat Build()
    {
        Canvas canvas = UiFactory.Canvas("RoomCanvas", 11);
        Transform root = canvas.Transform;

        RectTransform chatRoot = UiFactory.Rect(root, "RoomChat");
        chatRoot.Stretch();
        chatRoot.GameObject.AddComponent<NetworkView>().ViewId = ChatViewId;
        MP_RoomChat chat = chatRoot.GameObject.AddComponent<MP_RoomChat>();

        Button open = UiFactory.Button(chatRoot.Transform, "ChatButton", "Chat", 30f);
        open.RectTransform.Place(new Vector2(0f, 1f), new Vector2(160f, 64f), new Vector2(30f, -90f));
        Image marker = UiFactory.Image(open.Transform, "PushObj", new Color(1f, 0.3f, 0.2f));
        marker.RaycastTarget = false;
        marker.RectTransform.Place(new Vector2(1f, 1f), new Vector2(22f, 22f), new Vector2(8f, 8f));
        marker.GameObject.SetActive(false);
        chat.pushObj = marker.GameObject;

        Image panel = UiFactory.Image(chatRoot.Transform, "ChatPanel", Back);
        panel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(620f, 520f), new Vector2(30f, -170f));
        chat.panel = panel.GameObject;
        chat.chatText = UiFactory.Label(panel.Transform, "ChatText", string.Empty, 24f, TextAnchor.LowerLeft);
        chat.chatText.WrapText = true;
        chat.chatText.RectTransform.Place(new Vector2(0f, 1f), new Vector2(590f, 420f), new Vector2(15f, -10f));
        chat.messageInput = UiFactory.TextInput(panel.Transform, "MessageInput", "Say something", 26f);
        chat.messageInput.RectTransform.Place(new Vector2(0f, 0f), new Vector2(440f, 60f), new Vector2(15f, 15f));
        chat.messageInput.OnSubmit.AddListener(_ => chat.SendMessage());
        Button send = UiFactory.Button(panel.Transform, "Send", "Send", 28f);
        send.RectTransform.Place(new Vector2(1f, 0f), new Vector2(140f, 60f), new Vector2(-15f, 15f));
        send.OnClick.AddListener(chat.SendMessage);
        panel.GameObject.SetActive(false);

        // Opening the panel clears the marker; the same button closes it.
        open.OnClick.AddListener(() =>
        {
            bool show = !panel.GameObject.ActiveSelf;
            panel.GameObject.SetActive(show);
            marker.GameObject.SetActive(false);
        });

        Image list = UiFactory.Image(root, "PlayersList", Back);
        list.RaycastTarget = false;
        list.RectTransform.Place(new Vector2(1f, 1f), new Vector2(440f, 170f), new Vector2(-30f, -440f));
        // The list hides its panel offline, so the component lives on a holder that stays active.
        PlayerListDisplay players = UiFactory.Rect(root, "PlayerListDisplay").GameObject.AddComponent<PlayerListDisplay>();
        players.playersListGO = list.GameObject;
        players.playerListText = UiFactory.Label(list.Transform, "PlayerListText", string.Empty, 26f, TextAnchor.UpperLeft);
        players.playerListText.RectTransform.Stretch(12f);
        return chat;
    }
}
