/*
 * Switches the menu scene between its normal view and a free orbit around the car. Update only
 * decides whether the current drag began on the UI; FixedUpdate reads the axes, enters the orbit
 * at the first movement, feeds the camera and counts down to the return. The flag activate marks
 * the orbit as running, and lastCinMachine is meaningful only while it is set.
 */
using Overtake.Platform.Cameras;
using Overtake.Platform.Core;
using Overtake.Platform.Input;
using Overtake.Platform.Tween;
using Overtake.Platform.UI;

namespace Overtake.Game.Garage;

/// <summary>
/// Dragging orbits the car on show: the menu fades out and the orbit slot takes over; two seconds after the
/// last drag the menu returns with the slot that was active before.
/// </summary>
public sealed class OrbitalCam : Behaviour
{
    public const int OrbitSlot = 7;
    public const float MenuFadeSeconds = 0.5f;
    public const float IdleSeconds = 2f;

    public CanvasGroup? mainMenu;
    public FreeLookCamera? camera;
    public float x_mouse;
    public float y_mouse;
    public bool activate;
    public int lastCinMachine;
    public float timerDiactivate;

    // A drag that starts on a button, list or slider belongs to the menu, not to the camera.
    private bool dragFromUi;

    protected override void Update()
    {
        if (Input.PointerDown)
        {
            // Decided once at the press and kept until release, so a slider drag that slips off
            // its control still does not turn the camera.
            dragFromUi = Engine.ExistingService<EventSystem>()?.Raycast(Input.PointerPosition) != null;
        }
        else if (!Input.PointerHeld)
        {
            dragFromUi = false;
        }
    }

    protected override void FixedUpdate()
    {
        x_mouse = dragFromUi ? 0f : Input.GetAxis("MouseX");
        y_mouse = dragFromUi ? 0f : Input.GetAxis("MouseY");
        UI_GarageSystem? shell = UI_GarageSystem.instance;
        if (x_mouse != 0f || y_mouse != 0f)
        {
            if (!activate)
            {
                if (camera != null)
                {
                    // Each orbit starts from the same view, wherever the last one ended.
                    camera.YAxis.Value = 0.45f;
                    camera.XAxis.Value = 143f;
                }

                if (mainMenu != null)
                {
                    mainMenu.FadeTo(0f, MenuFadeSeconds);
                    mainMenu.Interactable = false;
                }

                activate = true;
                // Must be read before the next call, which switches every other slot off.
                lastCinMachine = LastActiveSlot(shell);
                shell?.SelectCinemaMachine(OrbitSlot);
            }

            if (camera != null)
            {
                camera.XAxis.InputAxisValue = -x_mouse;
                camera.YAxis.InputAxisValue = -y_mouse;
            }

            // Refilled by every step with movement. With a 0.02 s step, about 100 still steps
            // bring the menu back, even if the pointer is still held.
            timerDiactivate = IdleSeconds;
            return;
        }

        timerDiactivate -= Time.FixedDeltaTime;
        if (!activate)
        {
            return;
        }

        if (camera != null)
        {
            // Clears the last drag's input, which would otherwise stay set on the axes.
            camera.XAxis.InputAxisValue = 0f;
            camera.YAxis.InputAxisValue = 0f;
        }

        if (timerDiactivate < 0f)
        {
            if (mainMenu != null)
            {
                mainMenu.Interactable = true;
            }

            activate = false;
            mainMenu?.FadeTo(1f, MenuFadeSeconds);
            shell?.SelectCinemaMachine(lastCinMachine);
        }
    }

    /// <summary>
    /// Gives the highest active index, or 0 when no slot is active or the shell is missing.
    /// </summary>
    private static int LastActiveSlot(UI_GarageSystem? shell)
    {
        int last = 0;
        if (shell == null)
        {
            return last;
        }

        for (int i = 0; i < shell.cinemaMachineStatus.Length; i++)
        {
            if (shell.cinemaMachineStatus[i].ActiveSelf)
            {
                last = i;
            }
        }

        return last;
    }
}
