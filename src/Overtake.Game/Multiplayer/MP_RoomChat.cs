/*
 * Carries the room's chat from the input field to the screen. SendMessage sends the text to all
 * devices, and RPC_SendMessage hands each arriving line to Receive, which formats and stores it.
 * The history lives twice, as lines in messages and as the ready text in sb, so whatever changes
 * one must change the other before Show copies sb to the label.
 */
using System.Text;
using Overtake.Game.Driving;
using Overtake.Game.Foundation;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Platform.UI;

namespace Overtake.Game.Multiplayer;

/// <summary>
/// The room's chat: a typed line goes to every device of the room ("RPC_SendMessage", the sender too), which
/// keeps a short history, shows it with the sender's name coloured and flashes it on the HUD's message line.
/// Offline it hides itself.
/// </summary>
public sealed class MP_RoomChat : Behaviour
{
    public const string RpcName = "RPC_SendMessage";
    public const string OwnColor = "<color=#00ff00ff>";
    public const string OthersColor = "<color=#1a96f6>";
    public const int HistoryLimit = 50;
    /// <summary>
    /// Trimming several lines at once spares a rebuild of the text on each new message.
    /// </summary>
    public const int Trim = 11;

    public static MP_RoomChat? Instance;

    public Label? chatText;
    public TextInput? messageInput;
    public GameObject? pushObj;
    public GameObject? panel;
    public List<string> messages = new();
    public StringBuilder sb = new();

    /// <summary>The name a line is shown under.</summary>
    public static string SenderName(NetworkPlayer? sender)
    {
        if (sender == null)
        {
            return "Player_anon";
        }

        return string.IsNullOrEmpty(sender.NickName) ? "Player_" + sender.UserId : sender.NickName;
    }

    protected override void Awake()
    {
        // A second chat removes itself and leaves the living first one in place.
        if (Instance != null && Alive(Instance) && Instance != this)
        {
            Destroy(this);
            return;
        }

        Instance = this;
    }

    protected override void Start()
    {
        if (!NetworkClient.IsConnected)
        {
            GameObject.SetActive(false);
            return;
        }

        sb.Clear();
        // The greeting goes only into sb, not into messages, so the first trim drops it.
        sb.Append("<color=red>Admin:  </color>").Append(ScriptLocalization.greatGames);
        Show();
    }

    protected override void OnDestroy()
    {
        ForgetInstance(ref Instance);
    }

    public void SendMessage()
    {
        // A missing input field reads as empty text, so past the check below messageInput is not
        // null.
        string text = messageInput?.Text ?? string.Empty;
        if (text.Length == 0)
        {
            return;
        }

        // The sender's own line is not added here; it comes back through the same call.
        GetComponent<NetworkView>()?.RPC(RpcName, RpcTarget.All, text);
        messageInput!.Text = string.Empty;
    }

    /// <summary>The receiver of a chat line; the service passes the sending player with it.</summary>
    public void RPC_SendMessage(string message, NetworkMessageInfo info) => Receive(message, info.Sender);

    public void Receive(string message, NetworkPlayer? sender)
    {
        string n = SenderName(sender);
        // Checked before the new line is added, so the list peaks at 51: the next arrival cuts it
        // to 40 and then makes it 41.
        if (messages.Count > HistoryLimit)
        {
            messages.RemoveRange(0, Trim);
            sb.Clear();
            foreach (string line in messages)
            {
                sb.Append('\n').Append(line);
            }

            Show();
        }

        string? localId = NetworkClient.LocalPlayer?.UserId;
        // A line without a sender is never counted as own, even when the local id is null too.
        bool own = sender != null && sender.UserId == localId;
        string x;
        if (own)
        {
            string line = OwnColor + n + "</color>" + ": " + message;
            messages.Add(line);
            sb.Append('\n').Append(line);
            // On the HUD the own name stays uncoloured, while other names keep their colour tags.
            x = n;
        }
        else
        {
            string c = OthersColor + n + "</color>";
            messages.Add(c + ": " + message);
            sb.Append('\n').Append(c).Append(": ").Append(message);
            x = c;
        }

        UI_Game.instance?.ShowMessage("\n" + x + ": " + message);
        // The marker for new messages is raised only while the chat panel is closed.
        if (panel != null && !panel.ActiveSelf)
        {
            pushObj?.SetActive(true);
        }

        Show();
    }

    private void Show()
    {
        if (chatText != null)
        {
            chatText.Text = sb.ToString();
        }
    }
}
