using Overtake.Game.Driving;
using Overtake.Game.Foundation;
using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Boot;
using Overtake.Game.Scenes.Run;
using Overtake.Game.Templates;
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Game.Tests.Scenes;

/// <summary>The run's HUD at 1280×720: what shows together never overlaps, and the small print is big enough to read.</summary>
public sealed class RunHudLayoutTests : GameTestScope
{
    // Shown together while driving (the wheel and the steering buttons are one control mode or the other).
    private static readonly string[] Driving =
    {
        "DamageCaption", "Damage", "Score", "OvertakeCombo", "HighSpeedCombo", "Message", "PauseButton", "Gas", "Brake", "Light", "SteeringButtons",
    };

    // The game-over box against the controls and the banner slot it must leave clear.
    private static readonly string[] UnderGameOver = { "Gas", "Brake", "BrakeLeft", "Light", "SteeringButtons", "PauseButton" };

    [Fact]
    public void Nothing_that_shows_together_overlaps_at_1280_by_720()
    {
        UI_Game hud = BootIntoRun();
        var faults = new List<string>();
        Rect[] rects = Driving.Select(n => Find(n).ScreenRect).ToArray();
        for (int i = 0; i < rects.Length; i++)
        {
            for (int j = i + 1; j < rects.Length; j++)
            {
                if (Overlap(rects[i], rects[j]))
                {
                    faults.Add($"{Driving[i]} {rects[i]} overlaps {Driving[j]} {rects[j]}");
                }
            }
        }

        Rect box = Find("GameOverPanel", "Box").ScreenRect;
        faults.AddRange(UnderGameOver.Where(n => Overlap(box, Find(n).ScreenRect)).Select(n => $"the game-over box {box} covers {n}"));

        // The banner slot: the top 100 canvas units of the middle, where the house banner shows.
        Assert.True(box.YMax <= 720f - (100f * 720f / 1080f), $"the game-over box reaches {box.YMax} px, into the banner slot");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.NotNull(hud.hp_car);
    }

    [Fact]
    public void The_score_multiplier_reads_at_least_18_px_tall_at_720p()
    {
        BootIntoRun();
        RectTransform score = Find("Score");
        float scale = score.ScreenRect.Height / RunHudBuilder.PanelHeight;

        // The multiplier is written at size 20 of the 1080-unit canvas; the panel's scale makes it bigger.
        Assert.True(20f * scale >= 18f, $"multiplier drawn at {20f * scale:F1} px");
    }

    private UI_Game BootIntoRun()
    {
        Canvas.SetScreenSize(1280, 720);
        MultiplayerGameManager.instance = null;
        GameScenes.RegisterAll();
        BootScene.FillCatalogue = CarTemplates.RegisterAll(ContentFolder.Root).ApplyTo;
        StartGameManager.SceneOverride = MapScene.GameOnline;
        SceneLoader.LoadSceneNow(BootScene.Name);
        Assert.True(Host.Until(() => MultiplayerGameManager.instance?.my_car != null && UI_Game.instance != null, 30f));
        Host.Frame();
        return UI_Game.instance!;
    }

    private static RectTransform Find(string name, string? child = null)
    {
        RectTransform r = EngineObject.FindObjectsByType<RectTransform>(true).First(t => t.GameObject.Name == name && t.GameObject.Scene == UI_Game.instance!.GameObject.Scene && t.GetComponentInParent<UI_Game>() != null);
        return child == null ? r : r.GetComponentsInChildren<RectTransform>(true).First(t => t.GameObject.Name == child);
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;
}
