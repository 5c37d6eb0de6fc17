namespace Overtake.Game.Driving;

/// <summary>How a run scores: the speed that earns points and the hit that counts as heavy.</summary>
[Serializable]
public sealed class ScoreManager
{
    /// <summary>km/h; below it nothing scores, and an overtake needs more than it.</summary>
    public int _minimumSpeedForGainScore = 100;

    /// <summary>Hit strength above which the overtake combo breaks (the run goes on).</summary>
    public float _minimumCollisionForGameOver = 3.0f;
}
