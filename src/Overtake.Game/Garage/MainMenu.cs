using Overtake.Platform.Core;
using Overtake.Platform.Tween;

namespace Overtake.Game.Garage;

/// <summary>A simple main menu: toggles switch faded panels and cameras, buttons load scenes by build index.</summary>
public sealed class MainMenu : Behaviour
{
    public MenuUI ui_manager = new();

    protected override void Start()
    {
        if (ui_manager.panels_from_top.Length > 0)
        {
            ui_manager.panels_from_top[0].FadeTo(1f, 1f);
        }
    }

    public void LoadLevel(int levelIndex) => SceneLoader.LoadScene(levelIndex);

    /// <summary>Switches to the panel whose toggle is on, unless it is on show already.</summary>
    public void ChangePanel()
    {
        for (int i = 0; i < ui_manager.toggles.Length; i++)
        {
            if (ui_manager.toggles[i].IsOn && i != ui_manager.selectedPanel)
            {
                ChangedPanel(i);
            }
        }
    }

    public void ChangedPanel(int panel)
    {
        // A fade still running is reset before the new fades begin.
        Tweens.RewindAll(true);
        ui_manager.panels_from_top[ui_manager.selectedPanel].FadeTo(0f, 0.1f);
        ui_manager.panels_from_top[panel].FadeTo(1f, 0.4f);
        ui_manager.selectedPanel = panel;
        ChangeCam(panel);
    }

    public void ChangeCam(int cam)
    {
        foreach (Platform.Cameras.VirtualCamera c in ui_manager.cams)
        {
            c.GameObject.SetActive(false);
        }

        ui_manager.cams[cam].GameObject.SetActive(true);
    }
}
