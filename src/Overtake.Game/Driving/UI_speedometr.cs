using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.UI;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Driving;

/// <summary>
/// The run's instruments and map: speed and gear texts, RPM needle with its arc fill, speed needle, a
/// minimap that scrolls under a fixed centre marker, icons for the other cars, and a big map.
/// </summary>
public sealed class UI_speedometr : Behaviour
{
    /// <summary>Needle angle at 0 RPM; the RPM needle sweeps 243 degrees beyond it.</summary>
    public const float RpmNeedleStart = 38f;
    public const float RpmNeedleSweep = 243f;
    public const float RpmPerDegree = 34.3f;
    public const float MilesPerKilometre = 0.62f;

    /// <summary>Icons are refreshed once every this many physics steps.</summary>
    public const int IconRefreshSteps = 11;

    public VehicleController? vehicle;
    public bool autoAssignVehicle = true;
    public Transform? RPMNeedle;
    public Transform? KMHNeedle;
    public Image? speedometrPolzunik;
    public Label? currentGear;
    public Label? speed;
    public RectTransform? mapTransform;
    public RectTransform? minMap;
    public RectTransform? bigMap;
    public Vector2 realMapOffset;
    public float cef = 1f;
    public List<RectTransform> playersIcons = new();
    public float RPMNeedleRotation;
    public float KMHNeedleRotation;
    public byte updates;
    public bool openedBigMap;

    // Texts are written only when the shown number changes.
    private int shownSpeed = int.MinValue;
    private int shownGear = int.MinValue;

    public static float RpmNeedleAngle(float rpm)
    {
        float a = rpm / RpmPerDegree;
        return a < 0f ? RpmNeedleStart : MathF.Min(a, RpmNeedleSweep) + RpmNeedleStart;
    }

    public static float SpeedNeedleAngle(float kmh, SpeedUnit unit) =>
        unit == SpeedUnit.KilometersPerHour ? kmh : kmh * MilesPerKilometre;

    /// <summary>Where a world position lies on the map (the map moves, so this is also where the map goes to centre it).</summary>
    public Vector2 MapPosition(Vector3 world) =>
        new(-(world.X + realMapOffset.X) * cef, -(world.Z + realMapOffset.Y) * cef);

    protected override void FixedUpdate()
    {
        VehicleController? player = VehicleRegistry.Instance.PlayerVehicle;
        vehicle = autoAssignVehicle && player != null ? player : null;
        if (vehicle == null)
        {
            return;
        }

        // After the run's end (or on a car someone else drives) the instruments and the map hold still.
        if (!vehicle.canControl || vehicle.ExternalController)
        {
            return;
        }

        SetNumber(speed, (int)vehicle.Speed, ref shownSpeed);
        SetNumber(currentGear, vehicle.CurrentGear, ref shownGear);

        if (RPMNeedle != null)
        {
            RPMNeedleRotation = RpmNeedleAngle(vehicle.EngineRpm);
            Turn(RPMNeedle, RPMNeedleRotation);
            if (speedometrPolzunik != null)
            {
                speedometrPolzunik.FillAmount = RPMNeedleRotation / 360f;
            }
        }

        if (KMHNeedle != null)
        {
            KMHNeedleRotation = SpeedNeedleAngle(vehicle.Speed, VehicleSettings.Instance.SpeedUnit);
            Turn(KMHNeedle, KMHNeedleRotation);
        }

        MapUpdate();
    }

    public void MapUpdate()
    {
        VehicleController? player = vehicle;
        if (player == null || mapTransform == null)
        {
            return;
        }

        if (!openedBigMap)
        {
            mapTransform.AnchoredPosition = MapPosition(player.Transform.Position);
        }

        updates++;
        if (updates < IconRefreshSteps)
        {
            return;
        }

        updates = 0;
        if (openedBigMap && playersIcons.Count > 0)
        {
            playersIcons[0].GameObject.SetActive(true);
            playersIcons[0].AnchoredPosition = MapPosition(player.Transform.Position);
        }

        IReadOnlyList<VehicleController> all = VehicleRegistry.Instance.AllVehicles;
        for (int i = 1; i < playersIcons.Count; i++)
        {
            RectTransform icon = playersIcons[i];
            if (i >= all.Count || all[i] == player)
            {
                icon.GameObject.SetActive(false);
                continue;
            }

            icon.GameObject.SetActive(true);
            icon.AnchoredPosition = MapPosition(all[i].Transform.Position);
        }
    }

    public void OpenCloseBigMap()
    {
        if (mapTransform == null)
        {
            return;
        }

        Vector2 at = vehicle != null ? MapPosition(vehicle.Transform.Position) : Vector2.Zero;
        if (openedBigMap)
        {
            mapTransform.Transform.SetParent(minMap?.Transform, false);
            mapTransform.AnchoredPosition = at;
            if (playersIcons.Count > 0)
            {
                playersIcons[0].GameObject.SetActive(false);
            }
        }
        else
        {
            mapTransform.Transform.SetParent(bigMap?.Transform, false);
            if (bigMap != null)
            {
                bigMap.AnchoredPosition = at;
            }

            mapTransform.AnchoredPosition = Vector2.Zero;
        }

        openedBigMap = !openedBigMap;
    }

    private static void Turn(Transform needle, float angle)
    {
        Vector3 e = needle.LocalEulerAngles;
        needle.LocalEulerAngles = new Vector3(e.X, e.Y, -angle);
    }

    private static void SetNumber(Label? label, int value, ref int shown)
    {
        if (label == null || value == shown)
        {
            return;
        }

        // Written as characters into the label, so a changing number (a reverse gear's "-1" too) makes no string.
        shown = value;
        Span<char> digits = stackalloc char[12];
        value.TryFormat(digits, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        label.SetText(digits[..written]);
    }
}
