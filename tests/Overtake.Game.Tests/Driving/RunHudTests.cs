/*
 * Checks the run HUD with no car behind it: the control layouts, the timed message, the pause
 * panel and how the score and game-over panels start out. Each test calls BuildHud, which fills
 * the shared hud field and steps one frame. A stored control mode is written before that call, so
 * that the HUD starts with it. After that the tests press buttons, set toggles or simulate keys,
 * and step the host wherever time has to pass.
 */
using Overtake.Game.Driving;
using Overtake.Game.Scenes.Run;
using Overtake.Platform.Persistence;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Tests.Driving;

public sealed class RunHudTests : GameTestScope
{
    /// <summary>
    /// Null until BuildHud runs. xUnit makes a new instance of the class for each test, so no HUD
    /// carries over.
    /// </summary>
    private UI_Game hud = null!;

    [Theory]
    [InlineData(null, 0, true, false, false, false)]
    [InlineData(0, 0, true, false, false, false)]
    [InlineData(1, 1, false, true, false, false)]
    [InlineData(2, 2, false, false, true, true)]
    [InlineData(7, -1, false, false, true, true)] // out of range: third layout, no toggle marked
    public void StoredControlModeChoosesTheLayout(int? stored, int toggleOn, bool buttons, bool wheel, bool brakeLeft, bool tilt)
    {
        // With null no key is written, so that row checks the default, which must match a stored
        // 0.
        if (stored is int mode)
        {
            Storage.SetInt(UI_Game.ControlKey, mode);
        }

        BuildHud();
        Assert.True(hud.gas!.ActiveSelf);
        Assert.Equal(buttons, hud.seteeringButton!.ActiveSelf);
        Assert.Equal(wheel, hud.wheelSteering!.ActiveSelf);
        Assert.Equal(!brakeLeft, hud.brake!.ActiveSelf);
        Assert.Equal(brakeLeft, hud.brakeLeft!.ActiveSelf);
        Assert.Equal(tilt, VehicleSettings.Instance.UseTiltSteering);
        // A toggleOn of -1 equals no index, so for stored mode 7 the loop demands that every
        // toggle is off.
        for (int i = 0; i < hud.TooglesControllType.Count; i++)
        {
            Assert.Equal(i == toggleOn, hud.TooglesControllType[i].IsOn);
        }
    }

    [Fact]
    public void ATogglePicksStoresAndAppliesTheMode()
    {
        // Starting from mode 2 makes the checks after the switch meaningful: the left brake and
        // tilt steering are on here and must both go off.
        Storage.SetInt(UI_Game.ControlKey, 2);
        BuildHud();
        Assert.True(hud.brakeLeft!.ActiveSelf);

        // Switching on toggle 1 in the opened pause panel.
        hud.OpenPausedPanel();
        Host.Frame();
        // No frame is stepped between this and the checks, so setting the toggle must itself clear
        // toggle 2, store the mode and swap the layout.
        hud.TooglesControllType[1].IsOn = true;
        Assert.False(hud.TooglesControllType[2].IsOn);
        Assert.Equal(1, Storage.GetInt(UI_Game.ControlKey));
        Assert.False(hud.brakeLeft.ActiveSelf);
        Assert.True(hud.wheelSteering!.ActiveSelf);
        Assert.True(hud.brake!.ActiveSelf);
        Assert.False(VehicleSettings.Instance.UseTiltSteering);
    }

    [Fact]
    public void AMessageStaysSevenSecondsFromTheLastOne()
    {
        BuildHud();
        hud.ShowMessage("first");
        // The second message comes at 5 s, so it ends at 5 + 7 = 12 s. If it did not restart the
        // wait, the text would go at 7 s and the check at 11.9 s would fail.
        Host.Seconds(5f);
        hud.ShowMessage("second");
        Assert.Equal("second", hud.message!.Text);

        // Still there just before 12 s, gone just after.
        Host.Seconds(6.9f);
        Assert.True(hud.message.GameObject.ActiveSelf);
        Host.Seconds(0.2f);
        Assert.False(hud.message.GameObject.ActiveSelf);
        Assert.Equal(string.Empty, hud.message.Text);
    }

    [Fact]
    public void PausePanelFadesInFromZeroEachTimeItOpens()
    {
        BuildHud();
        Assert.False(hud.pause.go!.ActiveSelf);
        hud.pause.paused_button!.Press();
        Assert.True(hud.pause.go.ActiveSelf);
        // Read before any frame runs, so opening the panel must itself set the alpha to 0.
        Assert.Equal(0f, hud.pause.group_panel!.Alpha);
        Host.Seconds(0.4f);
        Assert.Equal(1f, hud.pause.group_panel.Alpha, 2);

        // Opened again while still showing at full alpha, which must drop back to 0.
        hud.OpenPausedPanel();
        Assert.Equal(0f, hud.pause.group_panel.Alpha);
        hud.pause.back_panel!.Press();
        Assert.False(hud.pause.go.ActiveSelf);

        // Escape (the "Pause" button) opens and closes it too.
        Overtake.Platform.Input.Input.SimulateKey(Overtake.Platform.Input.Key.Escape, true);
        Host.Frame();
        Assert.True(hud.pause.go.ActiveSelf);
        // The release gets a frame of its own, so that the next press counts as a new one and not
        // as a key still held.
        Overtake.Platform.Input.Input.SimulateKey(Overtake.Platform.Input.Key.Escape, false);
        Host.Frame();
        Overtake.Platform.Input.Input.SimulateKey(Overtake.Platform.Input.Key.Escape, true);
        Host.Frame();
        Assert.False(hud.pause.go.ActiveSelf);
    }

    [Fact]
    public void EscapeAtGameOverOpensNoPausePanelBehindTheResults()
    {
        BuildHud();

        // Step: the run ends and its panel shows (as the player's car does at game over).
        hud.gameOver.panelGroup.GameObject.SetActive(true);
        Overtake.Platform.Input.Input.SimulateKey(Overtake.Platform.Input.Key.Escape, true);
        Host.Frame();
        Overtake.Platform.Input.Input.SimulateKey(Overtake.Platform.Input.Key.Escape, false);
        Host.Frame();

        // Check: nothing to pause.
        Assert.False(hud.pause.go!.ActiveSelf);
    }

    [Fact]
    public void TheScorePanelFadesInAndTheGameOverPanelWaitsHidden()
    {
        BuildHud();
        Assert.Same(hud, UI_Game.instance);
        Host.Seconds(1.1f);
        Assert.Equal(1f, hud.sumScore.alpha.Alpha, 2);
        // No overtake has happened, so this panel stays clear while the score panel fades in.
        Assert.Equal(0f, hud.overtakingPanel.alpha.Alpha);
        Assert.False(hud.gameOver.panelGroup.GameObject.ActiveSelf);
        Assert.False(hud.gameOver.panelGroup.Interactable);
        Assert.NotNull(hud.gameOver.restart);
        Assert.NotNull(hud.gameOver.exitMenu);
        Assert.NotNull(hud.gameOver.xTWO_watch_ads);
        Assert.NotNull(hud.pause.back_to_spawn);
        Assert.NotNull(hud.pause.back_to_garage);
    }

    private void BuildHud()
    {
        // The frame after the build lets the HUD start up before a test looks at it.
        Build(_ => hud = RunHudBuilder.Build());
        Host.Frame();
    }
}
