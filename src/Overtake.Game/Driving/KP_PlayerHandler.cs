using System.Collections;
using System.Globalization;
using System.Numerics;
using Overtake.Game.Garage;
using Overtake.Game.Traffic;
using Overtake.Platform.Audio;
using Overtake.Platform.Core;
using Overtake.Platform.Input;
using Overtake.Platform.Net;
using Overtake.Platform.Physics;
using Overtake.Platform.Tween;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Driving;

/// <summary>
/// The player's car in a run: scores the time spent fast, counts close overtakes with two side rays and keeps
/// the overtake and high-speed combos. Switches itself off on other players' copies and in the menu.
/// Damage, the end of the run, the payout and the restart are in the other half of this class.
/// </summary>
public partial class KP_PlayerHandler : Behaviour
{
    public const string PillowPath = "Other/pillow";
    public const float HighSpeedComboSpeed = 200f;
    public const float OvertakeComboSeconds = 3.5f;
    public const float HighSpeedStepSeconds = 5f;
    public const float FallHeight = -40f;
    public const float SideRayLength = 2f;

    private const string MultiplierUp = "<size=20><color=#ff9f00> - X: ";
    private const string MultiplierDown = "<size=20><color=#ff0a00> - X: ";

    /// <summary>Room for any score text: a whole number, the mark-up and a multiplier.</summary>
    public const int ScoreTextLength = 128;

    public VehicleController? carController;
    public Rigidbody? rigid;
    public float damage;
    public bool crashed;
    public float score;
    public int comboOvertaking;
    public float speed;
    public float distance;
    public float highSpeedTotal;
    public float highSpeedComboTime;
    public int highSpeedCombo;
    public int sumOvertaking;
    public float comboOvertakingTime;
    public Vector3 previousPosition;
    public float crashNoComboTimer;
    public AudioSource? overtakeAudio;
    public float[] scoresCategory = new float[4];
    public string? currentTrafficCarNameLeft;
    public string? currentTrafficCarNameRight;
    public NetworkView? networkView;
    public int maxOvertackingCombo = 30;
    public int maxHighSpeedCombo = 20;
    public float destCombo = 20f;
    public string carName = string.Empty;
    public float y_offset;
    public GameObject? pillow;
    public float rayHeight = 0.2f;
    public bool interent = true;

    // The HUD score text is rebuilt only when what it shows changes, so a steady run allocates nothing.
    private int shownScore = int.MinValue;
    private float shownMult = float.NaN;

    public VehicleController? CarController
    {
        get
        {
            if (!Alive(carController))
            {
                carController = GetComponent<VehicleController>();
            }

            return carController;
        }
    }

    public Rigidbody? Rigid
    {
        get
        {
            if (!Alive(rigid))
            {
                rigid = GetComponent<Rigidbody>();
            }

            return rigid;
        }
    }

    public int MinimumSpeedToScore => GameManager.Instance!.scoreConfig._minimumSpeedForGainScore;

    /// <summary>Overtake multiplier, 1.0 .. 4.0.</summary>
    public float OvertakeMultiplier => 1f + (0.1f * comboOvertaking);

    /// <summary>High-speed multiplier, 1.0 .. 5.0.</summary>
    public float HighSpeedMultiplier => 1f + (0.2f * highSpeedCombo);

    /// <summary>
    /// Puts the handler on a car template with its network view and the overtake sound (a quiet 2D source
    /// on a child object; pass one to use another).
    /// </summary>
    public static KP_PlayerHandler AttachTo(GameObject carRoot, string carName, AudioSource? overtakeAudio = null, float rayHeight = 0.2f, float yOffset = 0f)
    {
        ArgumentNullException.ThrowIfNull(carRoot);
        if (overtakeAudio == null)
        {
            overtakeAudio = new GameObject("OvertakeAudio", carRoot.Transform).AddComponent<AudioSource>();
            overtakeAudio.Clip = BuiltinSounds.OvertakeWhoosh;
            overtakeAudio.Volume = 0.7f;
        }

        KP_PlayerHandler handler = carRoot.AddComponent<KP_PlayerHandler>();
        handler.carName = carName;
        handler.overtakeAudio = overtakeAudio;
        handler.rayHeight = rayHeight;
        handler.y_offset = yOffset;
        handler.networkView = carRoot.GetComponent<NetworkView>() ?? carRoot.AddComponent<NetworkView>();
        return handler;
    }

    /// <summary>"X: " text of a multiplier product, or the bare score at exactly 1.</summary>
    public static string ScoreText(int score, float mult)
    {
        Span<char> buffer = stackalloc char[ScoreTextLength];
        return new string(buffer[..WriteScoreText(buffer, score, mult)]);
    }

    /// <summary>Writes <see cref="ScoreText"/> into a buffer of at least <see cref="ScoreTextLength"/> characters; returns its length.</summary>
    public static int WriteScoreText(Span<char> buffer, int score, float mult)
    {
        // Each part formats straight into the buffer: the interpolated form with a culture was seen to box the
        // score now and then, and this runs on every physics step that changes the score.
        CultureInfo c = CultureInfo.CurrentCulture;
        if (!score.TryFormat(buffer, out int length, default, c))
        {
            return 0;
        }

        if (mult == 1f)
        {
            return length;
        }

        if (!Append(buffer, ref length, mult > 1f ? MultiplierUp : MultiplierDown)
            || !mult.TryFormat(buffer[length..], out int digits, "F2", c))
        {
            return 0;
        }

        length += digits;
        return Append(buffer, ref length, "</color></size>") ? length : 0;
    }

    private static bool Append(Span<char> buffer, ref int length, string text)
    {
        if (!text.AsSpan().TryCopyTo(buffer[length..]))
        {
            return false;
        }

        length += text.Length;
        return true;
    }

    /// <summary>"X - " and a multiplier with one decimal, into a buffer; returns its length.</summary>
    private static int WriteMultiplier(Span<char> buffer, float mult)
    {
        const string Prefix = "X - ";
        if (buffer.Length < Prefix.Length || !mult.TryFormat(buffer[Prefix.Length..], out int digits, "F1", CultureInfo.CurrentCulture))
        {
            return 0;
        }

        Prefix.CopyTo(buffer);
        return Prefix.Length + digits;
    }

    protected override void Awake()
    {
        // The view sits on the car itself; a copy made without the networking service belongs to this device.
        networkView ??= GetComponent<NetworkView>();
        bool mine = networkView == null || networkView.IsMine;
        if (mine || !NetworkClient.IsConnectedAndReady)
        {
            GameManager? manager = Alive(GameManager.Instance) ? GameManager.Instance : null;
            if (manager != null && SceneLoader.ActiveScene?.BuildIndex != 1)
            {
                manager.gameStarted = true;
            }
            else
            {
                Log.Info("opps " + (manager != null ? manager.Name : string.Empty) + " " + SceneLoader.LoadedSceneCount);
                Enabled = false;
            }
        }
        else
        {
            // Another player's copy in an online run.
            Enabled = false;
        }
    }

    protected override void Start()
    {
        if (Rigid != null)
        {
            Rigid.Interpolation = RigidbodyInterpolation.Interpolate;
        }

        VehicleController? car = CarController;
        if (car?.SteeringWheel is { } steeringWheel && Resources.Load(PillowPath) is { } pillowTemplate)
        {
            GameObject made = Instantiate(pillowTemplate, steeringWheel.Position, steeringWheel.Rotation);
            made.Transform.SetParent(steeringWheel);
            made.SetActive(false);
            made.Transform.LocalPosition = Vector3.Zero;
            pillow = made;
        }

        VehicleRegistry registry = VehicleRegistry.Instance;
        if (car != null)
        {
            registry.PlayerCamera?.SetTarget(car);
            registry.PlayerVehicle = car;
        }

        if (y_offset != 0f && registry.PlayerCamera is { } camera)
        {
            camera.Offset += Vector3.UnitY * y_offset;
        }

        previousPosition = Transform.Position;
        if (GetComponent<CarAndTuningInfo>() is { } info)
        {
            carName = info.carResPatch;
        }
        StartCoroutine(CheckInternetConnection(SetInternetStatus));
        StartCoroutine(CheckGrounds());
    }

    protected override void OnEnable()
    {
        VehicleController? car = CarController;
        if (car != null && !car.EngineRunning)
        {
            car.StartEngine();
        }
    }

    protected override void FixedUpdate()
    {
        GameManager? manager = Alive(GameManager.Instance) ? GameManager.Instance : null;
        if (manager == null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        Rigidbody? body = Rigid;
        if (body != null && Input.GetKey(Key.E))
        {
            Vector3 v = body.Velocity;
            float length = v.Length();
            if (length > 0.00001f)
            {
                body.Velocity = v - (v / length * 0.1f);
            }
        }

        if (!crashed && manager.gameStarted && crashNoComboTimer <= 0f)
        {
            CheckOvertaking();
        }

        float m1 = OvertakeMultiplier;
        float m2 = HighSpeedMultiplier;
        float mult = m1 * m2;
        if (comboOvertakingTime > destCombo)
        {
            mult *= 0.2f;
        }

        UI_Game? hud = UI_Game.instance;
        int whole = (int)score;
        if (hud != null && (whole != shownScore || mult != shownMult))
        {
            shownScore = whole;
            shownMult = mult;
            Span<char> buffer = stackalloc char[ScoreTextLength];
            hud.sumScore.textScore.SetText(buffer[..WriteScoreText(buffer, whole, mult)]);
        }

        speed = CarController?.Speed ?? 0f;
        Vector3 position = Transform.Position;
        distance += Vector3.Distance(position, previousPosition) / 1000f;
        previousPosition = position;

        if (speed >= MinimumSpeedToScore)
        {
            // Density 0 is only ever an online room's choice; offline the density stays -1.
            int density = NewTrafficManager.instance?.carDensity ?? -1;
            float gained = dt * (density == 0 ? 5f : 7f);
            score += gained * mult;
            scoresCategory[0] += gained;
            scoresCategory[1] += (gained * m1) - gained;
            scoresCategory[2] += (gained * m2) - gained;
            scoresCategory[3] = score;
        }

        comboOvertakingTime += dt;
        if (crashNoComboTimer > 0f)
        {
            crashNoComboTimer -= dt;
        }

        if (position.Y < FallHeight && !crashed)
        {
            GameOver();
        }

        if (comboOvertakingTime >= OvertakeComboSeconds && comboOvertaking >= 1)
        {
            comboOvertaking = 0;
            if (hud != null)
            {
                hud.overtakingPanel.alpha.FadeTo(0f, 0.5f);
                hud.overtakingPanel.goUI.TweenSize(new Vector2(100f, hud.heightScore), 0.5f);
            }
        }

        StepHighSpeedCombo(dt, hud);
    }

    /// <summary>One side-ray test of each side: a traffic car beside the car is remembered until it leaves the ray.</summary>
    public void CheckOvertaking()
    {
        Vector3 origin = Transform.Position + (Vector3.UnitY * rayHeight);
        Vector3 right = Transform.Right;
        int mask = GameManager.Instance!.trafficCarsLayer.Value;
        if (Physics.Raycast(origin, -right, out RaycastHit left, SideRayLength, mask) && left.Collider is { IsTrigger: false })
        {
            currentTrafficCarNameLeft = left.GameObject!.Name;
        }
        else
        {
            HandleOvertaking(ref currentTrafficCarNameLeft);
        }

        if (Physics.Raycast(origin, right, out RaycastHit hitRight, SideRayLength, mask) && hitRight.Collider is { IsTrigger: false })
        {
            currentTrafficCarNameRight = hitRight.GameObject!.Name;
        }
        else
        {
            HandleOvertaking(ref currentTrafficCarNameRight);
        }
    }

    /// <summary>Counts the overtake pending on a side, when the car is faster than the scoring minimum.</summary>
    public void HandleOvertaking(ref string? side)
    {
        if (side == null || !(speed > GameManager.Instance!.scoreConfig._minimumSpeedForGainScore))
        {
            side = null;
            return;
        }

        comboOvertaking = Math.Min(comboOvertaking + 1, maxOvertackingCombo);
        sumOvertaking++;
        comboOvertakingTime = 0f;
        side = null;

        if (UI_Game.instance is { } hud)
        {
            if (comboOvertaking == 1)
            {
                hud.overtakingPanel.alpha.FadeTo(1f, 0.5f);
                hud.overtakingPanel.goUI.TweenSize(new Vector2(350f, hud.heightScore), 0.5f);
            }

            Span<char> buffer = stackalloc char[32];
            hud.overtakingPanel.textScore.SetText(buffer[..WriteMultiplier(buffer, OvertakeMultiplier)]);
        }

        if (overtakeAudio != null)
        {
            overtakeAudio.Pitch = Math.Clamp((CarController?.Speed ?? 0f) / 120f, 1f, 1.5f);
            overtakeAudio.Play();
        }
    }

    private void StepHighSpeedCombo(float dt, UI_Game? hud)
    {
        bool holds = speed > HighSpeedComboSpeed && crashNoComboTimer <= 0f && comboOvertakingTime < destCombo;
        if (!holds)
        {
            if (highSpeedCombo > 0)
            {
                hud?.highSpeed.alpha.FadeTo(0f, 0.5f);
            }

            highSpeedComboTime = 0f;
            highSpeedCombo = 0;
            return;
        }

        highSpeedComboTime += dt;
        if (highSpeedComboTime >= HighSpeedStepSeconds)
        {
            highSpeedCombo = Math.Min(highSpeedCombo + 1, maxHighSpeedCombo);
            highSpeedComboTime = 0f;
        }
        else if (highSpeedCombo == 0)
        {
            highSpeedCombo = 1;
            highSpeedComboTime = 0f;
        }
        else
        {
            highSpeedTotal += dt;
            return;
        }

        if (hud != null)
        {
            Span<char> buffer = stackalloc char[32];
            hud.highSpeed.textScore.SetText(buffer[..WriteMultiplier(buffer, HighSpeedMultiplier)]);
            if (highSpeedCombo == 1)
            {
                hud.highSpeed.alpha.FadeTo(1f, 0.5f);
            }
        }

        highSpeedTotal += dt;
    }
}
