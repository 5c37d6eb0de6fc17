namespace Overtake.Game.Services;

/// <summary>The time endpoint's reply: the current Unix time in seconds; other members are ignored.</summary>
[Serializable]
public sealed class ServerTimeResponse
{
    public int unixtime;
}
