using Overtake.Platform.Core;
using Overtake.Platform.Physics;

namespace Overtake.Game.Driving;

/// <summary>Score configuration and the traffic cars' layer; lives from the boot scene on.</summary>
public sealed class GameManager : Behaviour
{
    public static GameManager? Instance;

    public ScoreManager scoreConfig = new();

    /// <summary>Set by the player's car when it wakes in a run; never cleared.</summary>
    public bool gameStarted;

    /// <summary>The side rays see only these layers, and only hits on them do damage.</summary>
    public LayerMask trafficCarsLayer;

    public ScoreManager scoreProperties => scoreConfig;

    protected override void Awake()
    {
        // No duplicate check: a later manager simply takes over the instance.
        Instance = this;
        DontDestroyOnLoad(GameObject);
        Time.TargetFrameRate = 120;
    }

    protected override void OnDestroy() => ForgetInstance(ref Instance);
}
