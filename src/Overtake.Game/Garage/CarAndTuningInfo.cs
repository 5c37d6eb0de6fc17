using System.Numerics;
using Overtake.Game.Foundation;
using Overtake.Game.Multiplayer;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Platform.Persistence;
using Overtake.Platform.Rendering;
using Overtake.Platform.Vehicles;
using Random = Overtake.Platform.Randomness.Random;

namespace Overtake.Game.Garage;

/// <summary>
/// A car's identity for stored data and its customisation: paint of body, wheels and windows, the wheel model
/// and the suspension per axle. Every enable loads the stored look and applies it to this copy's own
/// materials, wheel meshes and vehicle wheels; the tuning menu previews on them and stores what is paid for.
/// </summary>
public sealed class CarAndTuningInfo : Behaviour
{
    /// <summary>The renderer's standard lit shader: only a body drawn with it takes a stored paint.</summary>
    public const string StandardLitShader = "Lit";

    /// <summary>A suspension value that means "leave this one as it is".</summary>
    public const float Unchanged = -10f;

    public const string InvalidMaterialSettings = "Invalid material settings string format.";

    public const float TorqueFactor = 1.5f;

    private const int MenuBuildIndex = 1;

    public VehicleController? vehicle;
    public string brand = string.Empty;
    public string model = string.Empty;
    public string carResPatch = string.Empty;
    public Color defaultFullBodyColor = Color.White;
    public float metallicMapDefault;
    public float smoothnessDefault;
    public List<MeshRenderer?> fullBodyMesh = new();
    public MeshRenderer? windowMesh;
    public int startWheelIndex;

    /// <summary>Suspension distance per axle: x front, y rear.</summary>
    public Vector2 height;

    /// <summary>Camber per axle: x front, y rear.</summary>
    public Vector2 camber;

    public Material? bodyMaterial;
    public Material? wheelMaterial;
    public Material? windowMaterial;

    /// <summary>The wheel model shown now, a preview or the stored one.</summary>
    public int SelectedWheel;

    /// <summary>
    /// Adds the component to a car template's root with the authors' values. The template itself is never
    /// woken, so it keeps its own materials; each copy makes its paint materials when it is enabled.
    /// </summary>
    public static CarAndTuningInfo AttachTo(
        GameObject root,
        VehicleController vehicle,
        IEnumerable<MeshRenderer> bodyRenderers,
        MeshRenderer windowRenderer,
        string carResPatch,
        string brand,
        string model,
        Color paint,
        float metallic,
        float smoothness,
        int startWheelIndex,
        Vector2 height,
        Vector2 camber)
    {
        CarAndTuningInfo info = root.AddComponent<CarAndTuningInfo>();
        info.vehicle = vehicle;
        info.fullBodyMesh = new List<MeshRenderer?>(bodyRenderers);
        info.windowMesh = windowRenderer;
        info.carResPatch = carResPatch;
        info.brand = brand;
        info.model = model;
        info.defaultFullBodyColor = paint;
        info.metallicMapDefault = metallic;
        info.smoothnessDefault = smoothness;
        info.startWheelIndex = startWheelIndex;
        info.height = height;
        info.camber = camber;
        return info;
    }

    private string Key(string suffix) => carResPatch + suffix;

    private IReadOnlyList<VehicleWheel> Wheels => (IReadOnlyList<VehicleWheel>?)vehicle?.Wheels ?? Array.Empty<VehicleWheel>();

    protected override void OnEnable()
    {
        // Offline every car is this device's own; a car driven by another player in a room is not loaded
        // from this device's store (the room half of the customisation decides that).
        if (IsRemoteCar)
        {
            // Another player's car places the master-driven traffic too, where the map has it.
            TrafficMP_manager? traffic = TrafficMP_manager.instance;
            if (traffic != null && Alive(traffic))
            {
                traffic.players.Add(Transform);
            }

            return;
        }

        GetDefaultCarColors();
        GetDefaultWheel();
        GetDefaultSusension();
    }

    protected override void Start()
    {
        if (IsRemoteCar)
        {
            try
            {
                ApplyCustomProperties();
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
            {
                // A value this device cannot read: the rest of the look and the torque raise are skipped.
                Log.Error($"Car '{carResPatch}' of another player: its published look cannot be read: {e.Message}");
                return;
            }
        }

        if (vehicle != null)
        {
            vehicle.MaxEngineTorque *= TorqueFactor;
        }
    }

    protected override void OnCloned(Component source)
    {
        // A copy paints its own materials; it must never edit the ones of the car it was copied from.
        bodyMaterial = null;
        wheelMaterial = null;
        windowMaterial = null;
    }

    /// <summary>A car the networking service made here for another player of the room.</summary>
    public bool IsRemoteCar => GetComponent<NetworkView>() is { IsMine: false };

    /// <summary>Loads and applies the whole stored look, dropping every preview.</summary>
    public void DefaultCarGet()
    {
        GetDefaultCarColors();
        GetDefaultWheel();
        GetDefaultSusension();
    }

    public void GetDefaultCarColors()
    {
        bool inMenu = SceneLoader.ActiveScene?.BuildIndex == MenuBuildIndex;
        GetDefaultBodyColor();
        GetDefaultWheelColor(inMenu);
        GetDefaultWindowColor(inMenu);
    }

    public void GetDefaultBodyColor()
    {
        string fallback = CarTuningRecord.Join(defaultFullBodyColor.r, defaultFullBodyColor.g, defaultFullBodyColor.b, metallicMapDefault, smoothnessDefault);
        // The metallic value counts as soon as it is read, even when the smoothness after it is bad.
        string record = Storage.GetString(Key(CarTuningRecord.BodyColorSuffix), fallback);
        if (ReadStored(record, 5, (i, v) => metallicMapDefault = i == 3 ? v : metallicMapDefault) is not { } f)
        {
            return;
        }

        smoothnessDefault = f[4];
        defaultFullBodyColor = new Color(f[0], f[1], f[2], 1f);

        Material m = BodyMaterialOnFirstNeed();
        Paint(m, defaultFullBodyColor, metallicMapDefault, smoothnessDefault);

        // A body with another shader keeps the template's look.
        if (m.ShaderName == StandardLitShader)
        {
            foreach (MeshRenderer? renderer in fullBodyMesh)
            {
                if (renderer != null)
                {
                    renderer.SharedMaterial = m;
                }
            }
        }
    }

    public void GetDefaultWheelColor(bool newMat)
    {
        string key = Key(CarTuningRecord.WheelsColorSuffix);
        if (!newMat && !Storage.HasKey(key))
        {
            return;
        }

        Color c = CarsManager.instance?.wheelDefaultColor ?? Color.White;
        if (ReadStored(Storage.GetString(key, CarTuningRecord.Join(c.r, c.g, c.b, 0.8f, 0.75f)), 5) is { } f)
        {
            Paint(WheelMaterialOnFirstNeed(), new Color(f[0], f[1], f[2], 1f), f[3], f[4]);
        }
    }

    public void GetDefaultWindowColor(bool newMat)
    {
        string key = Key(CarTuningRecord.WindowColorSuffix);
        if (!newMat && !Storage.HasKey(key))
        {
            return;
        }

        Color c = CarsManager.instance?.windowDefaultColor ?? Color.Black;
        if (ReadStored(Storage.GetString(key, CarTuningRecord.Join(c.r, c.g, c.b, c.a, 1f, 1f)), 6) is { } f)
        {
            Paint(WindowMaterialOnFirstNeed(), new Color(f[0], f[1], f[2], f[3]), f[4], f[5]);
        }
    }

    /// <summary>A stored colour record with its count of fields; another count is logged and paints nothing.</summary>
    private static float[]? ReadStored(string record, int count, Action<int, float>? taken = null)
    {
        float[]? values = CarTuningRecord.Read(record, count, taken);
        if (values == null)
        {
            Log.Error(InvalidMaterialSettings);
        }

        return values;
    }

    public void GetDefaultWheel() => ChangeWheel(Storage.GetInt(Key(CarTuningRecord.WheelIndexSuffix), startWheelIndex));

    /// <summary>Shows a catalogue wheel model on every wheel; stores nothing.</summary>
    public void ChangeWheel(int indexWheel)
    {
        SelectedWheel = indexWheel;
        List<wheelsTune>? catalogue = CarsManager.instance?.wheels;
        if (catalogue == null || indexWheel < 0 || indexWheel >= catalogue.Count)
        {
            return;
        }

        Mesh? mesh = LoadWheelMesh(CarIdentity.WheelPath(catalogue[indexWheel].resInName));
        if (mesh == null)
        {
            return;
        }

        // Only meshes change: the wheels keep showing this car's wheel material.
        foreach (VehicleWheel wheel in Wheels)
        {
            MeshFilter? filter = wheel.WheelModel?.GameObject.GetComponentInChildren<MeshFilter>(true);
            if (filter != null)
            {
                filter.SharedMesh = mesh;
            }
        }
    }

    /// <summary>Stores the wheel model on show as the car's wheel.</summary>
    public void ChangeNewWheels()
    {
        Storage.SetInt(Key(CarTuningRecord.WheelIndexSuffix), SelectedWheel);
        Storage.Save();
    }

    public void GetDefaultSusension()
    {
        string key = Key(CarTuningRecord.SuspensionSuffix);
        if (!Storage.HasKey(key))
        {
            SetHeightSuspension(height.X, height.Y, camber.X, camber.Y);
            return;
        }

        string[] f = CarTuningRecord.Split(Storage.GetString(key, CarTuningRecord.Join(height.X, height.Y, camber.X, camber.Y)));
        if (f.Length != 4)
        {
            Log.Error("SuspensionError");
            return;
        }

        // Each value is kept as soon as it is read, so a bad later field leaves the earlier ones set.
        height.X = CarTuningRecord.Parse(f[0]);
        height.Y = CarTuningRecord.Parse(f[1]);
        camber.X = CarTuningRecord.Parse(f[2]);
        camber.Y = CarTuningRecord.Parse(f[3]);
        SetHeightSuspension(height.X, height.Y, camber.X, camber.Y);
    }

    /// <summary>
    /// Front height, rear height, front camber, rear camber on the vehicle wheels (steering wheels are the
    /// front axle). A value of exactly -10 leaves that one unchanged. Stores nothing.
    /// </summary>
    public void SetHeightSuspension(float hf, float hb, float tf, float tb)
    {
        foreach (VehicleWheel wheel in Wheels)
        {
            float h = wheel.CanSteer ? hf : hb;
            float t = wheel.CanSteer ? tf : tb;
            if (h != Unchanged)
            {
                wheel.SuspensionDistance = h;
            }

            if (t != Unchanged)
            {
                wheel.Camber = t;
            }
        }
    }

    /// <summary>Stores what the wheels show now (after slider previews) as the car's suspension.</summary>
    public void saveSuspension()
    {
        GetParamSupsension();
        Storage.SetString(Key(CarTuningRecord.SuspensionSuffix), CarTuningRecord.Join(height.X, height.Y, camber.X, camber.Y));
        Storage.Save();
    }

    /// <summary>Reads the wheels back into <see cref="height"/> and <see cref="camber"/>; the last wheel of an axle wins.</summary>
    public void GetParamSupsension()
    {
        foreach (VehicleWheel wheel in Wheels)
        {
            if (wheel.CanSteer)
            {
                height.X = wheel.SuspensionDistance;
                camber.X = wheel.Camber;
            }
            else
            {
                height.Y = wheel.SuspensionDistance;
                camber.Y = wheel.Camber;
            }
        }
    }

    /// <summary>Stores the tuning menu's paint as the body paint (the preview already shows it).</summary>
    public void ChangeNewColorCarBody()
    {
        if (!TryReadPaint(out Color c, out float metallic, out float smoothness))
        {
            return;
        }

        metallicMapDefault = metallic;
        smoothnessDefault = smoothness;
        defaultFullBodyColor = c;

        // The body is always shown opaque, so no alpha is stored.
        Storage.SetString(Key(CarTuningRecord.BodyColorSuffix), CarTuningRecord.Join(c.r, c.g, c.b, metallicMapDefault, smoothnessDefault));
        Storage.Save();
    }

    public void ChangeNewColorCarWheel()
    {
        if (!TryReadPaint(out Color c, out float metallic, out float smoothness))
        {
            return;
        }

        Storage.SetString(Key(CarTuningRecord.WheelsColorSuffix), CarTuningRecord.Join(c.r, c.g, c.b, metallic, smoothness));
        Storage.Save();
    }

    public void ChangeNewColorCarWindow()
    {
        if (!TryReadPaint(out Color c, out float metallic, out float smoothness))
        {
            return;
        }

        Storage.SetString(Key(CarTuningRecord.WindowColorSuffix), CarTuningRecord.Join(c.r, c.g, c.b, c.a, metallic, smoothness));
        Storage.Save();
    }

    public void SetDefaultColorsBody()
    {
        if (bodyMaterial == null)
        {
            return;
        }

        Paint(bodyMaterial, defaultFullBodyColor, metallicMapDefault, smoothnessDefault);
    }

    public void RandomWheel()
    {
        int count = CarsManager.instance?.wheels.Count ?? 0;
        if (count > 0)
        {
            ChangeWheel(Random.Range(0, count));
        }
    }

    /// <summary>
    /// Publishes this car's stored look as the local player's properties, texts exactly as stored (in this
    /// device's number format). Only keys that exist are sent; nothing is sent offline.
    /// </summary>
    public void SaveCustomProperties()
    {
        if (!NetworkClient.IsConnected)
        {
            return;
        }

        Dictionary<string, object?> table = PublishedProperties();
        if (table.Count > 0)
        {
            NetworkClient.SetPlayerProperties(table);
        }
    }

    /// <summary>The player properties this car's stored look publishes.</summary>
    public Dictionary<string, object?> PublishedProperties()
    {
        var table = new Dictionary<string, object?>(StringComparer.Ordinal);
        AddText(table, CarTuningRecord.BodyColorSuffix, FbColor);
        AddText(table, CarTuningRecord.WheelsColorSuffix, WheelsColor);
        AddText(table, CarTuningRecord.WindowColorSuffix, WindowColor);
        if (Storage.HasKey(Key(CarTuningRecord.WheelIndexSuffix)))
        {
            table[WheelIndex] = Storage.GetInt(Key(CarTuningRecord.WheelIndexSuffix));
        }

        AddText(table, CarTuningRecord.SuspensionSuffix, Susp);
        return table;
    }

    /// <summary>Applies the look its owner published to another player's car; each field is read in this device's number format.</summary>
    public void ApplyCustomProperties()
    {
        NetworkView? view = GetComponent<NetworkView>();
        NetworkPlayer? owner = view?.Owner ?? (view == null ? null : NetworkClient.CurrentRoom?.Players.GetValueOrDefault(view.OwnerActorNumber));
        IReadOnlyDictionary<string, object> props = owner?.CustomProperties ?? (IReadOnlyDictionary<string, object>)new Dictionary<string, object>();
        ApplyCustomProperties(props);
    }

    /// <summary>Applies a published look; a record with the wrong number of fields is skipped without a word.</summary>
    public void ApplyCustomProperties(IReadOnlyDictionary<string, object> props)
    {
        Log.Info(props.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));

        if (props.TryGetValue(FbColor, out object? body))
        {
            string[] f = CarTuningRecord.Split((string)body);
            if (f.Length == 5)
            {
                var c = new Color(CarTuningRecord.Parse(f[0]), CarTuningRecord.Parse(f[1]), CarTuningRecord.Parse(f[2]), 1f);
                PutBodyPaint(c, CarTuningRecord.Parse(f[3]), CarTuningRecord.Parse(f[4]));
            }
        }
        else
        {
            PutBodyPaint(defaultFullBodyColor, metallicMapDefault, smoothnessDefault);
        }

        if (props.TryGetValue(WheelsColor, out object? wheels))
        {
            string[] f = CarTuningRecord.Split((string)wheels);
            if (f.Length == 5)
            {
                var c = new Color(CarTuningRecord.Parse(f[0]), CarTuningRecord.Parse(f[1]), CarTuningRecord.Parse(f[2]), 1f);
                float metallic = CarTuningRecord.Parse(f[3]);
                float smoothness = CarTuningRecord.Parse(f[4]);
                Paint(WheelMaterialOnFirstNeed(), c, metallic, smoothness);
            }
        }

        if (props.TryGetValue(WindowColor, out object? window))
        {
            string[] f = CarTuningRecord.Split((string)window);
            if (f.Length == 6)
            {
                var c = new Color(CarTuningRecord.Parse(f[0]), CarTuningRecord.Parse(f[1]), CarTuningRecord.Parse(f[2]), CarTuningRecord.Parse(f[3]));
                float metallic = CarTuningRecord.Parse(f[4]);
                float smoothness = CarTuningRecord.Parse(f[5]);
                Paint(WindowMaterialOnFirstNeed(), c, metallic, smoothness);
            }
        }

        ChangeWheel(props.TryGetValue(WheelIndex, out object? wheel) ? (int)wheel : startWheelIndex);

        if (props.TryGetValue(Susp, out object? susp))
        {
            string[] f = CarTuningRecord.Split((string)susp);
            if (f.Length == 4)
            {
                float hf = CarTuningRecord.Parse(f[0]);
                float hb = CarTuningRecord.Parse(f[1]);
                float tf = CarTuningRecord.Parse(f[2]);
                float tb = CarTuningRecord.Parse(f[3]);
                SetHeightSuspension(hf, hb, tf, tb);
            }
        }
    }

    public const string FbColor = "fb_color";
    public const string WheelsColor = "wheels_color";
    public const string WindowColor = "window_color";
    public const string WheelIndex = "wheel_index";
    public const string Susp = "susp";

    private void AddText(Dictionary<string, object?> table, string suffix, string property)
    {
        if (Storage.HasKey(Key(suffix)))
        {
            table[property] = Storage.GetString(Key(suffix));
        }
    }

    // Another player's paint shows whatever the body's shader is; the paint fields stay as they are.
    private void PutBodyPaint(Color color, float metallic, float smoothness)
    {
        Material m = BodyMaterialOnFirstNeed();
        Paint(m, color, metallic, smoothness);
        foreach (MeshRenderer? renderer in fullBodyMesh)
        {
            if (renderer != null)
            {
                renderer.SharedMaterial = m;
            }
        }
    }

    private static Mesh? LoadWheelMesh(string path) =>
        Resources.Load<Mesh>(path) ?? Resources.Load(path)?.GetComponent<MeshFilter>()?.SharedMesh;

    private Material SourceOfBodyPaint() =>
        (fullBodyMesh.Count > 0 ? fullBodyMesh[0]?.SharedMaterial : null)
        ?? throw new InvalidOperationException($"Car '{carResPatch}': the first body renderer has no material to paint.");

    private Material BodyMaterialOnFirstNeed() => bodyMaterial ??= new Material(SourceOfBodyPaint());

    private Material WheelMaterialOnFirstNeed()
    {
        if (wheelMaterial != null)
        {
            return wheelMaterial;
        }

        // Wheels are painted from the body's material, so they light like the car's paint.
        wheelMaterial = new Material(SourceOfBodyPaint());
        foreach (VehicleWheel wheel in Wheels)
        {
            MeshRenderer? renderer = wheel.WheelModel?.GameObject.GetComponentInChildren<MeshRenderer>(true);
            if (renderer != null)
            {
                renderer.SharedMaterial = wheelMaterial;
            }
        }

        return wheelMaterial;
    }

    private Material WindowMaterialOnFirstNeed()
    {
        if (windowMaterial != null)
        {
            return windowMaterial;
        }

        MeshRenderer window = windowMesh ?? throw new InvalidOperationException($"Car '{carResPatch}' has no window renderer.");
        windowMaterial = new Material(window.SharedMaterial ?? throw new InvalidOperationException($"Car '{carResPatch}': the window renderer has no material."));
        window.SharedMaterial = windowMaterial;
        return windowMaterial;
    }

    private static bool TryReadPaint(out Color color, out float metallic, out float smoothness)
    {
        TuningUI? ui = UI_GarageSystem.instance?.tuningUI;
        if (ui?.colorPicker == null || ui.metallic == null || ui.smoothness == null)
        {
            Log.Error("CarAndTuningInfo: the tuning menu's colour picker and sliders are missing; nothing stored.");
            color = default;
            metallic = smoothness = 0f;
            return false;
        }

        color = ui.colorPicker.CurrentColor;
        metallic = ui.metallic.Value;
        smoothness = ui.smoothness.Value;
        return true;
    }

    /// <summary>Colour, metallic and smoothness of a paint material, as the paint records hold them.</summary>
    private static void Paint(Material m, Color color, float metallic, float smoothness)
    {
        m.SetColor("_BaseColor", color);
        m.SetFloat("_Metallic", metallic);
        m.SetFloat("_Smoothness", smoothness);
    }
}
