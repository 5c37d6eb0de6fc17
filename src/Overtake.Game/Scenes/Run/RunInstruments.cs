using Overtake.Game.Driving;
using Overtake.Platform.UI;

namespace Overtake.Game.Scenes.Run;

/// <summary>The instrument canvas's parts that others wire or tests read.</summary>
public sealed class RunInstruments
{
    public required UI_speedometr Speedometer { get; init; }

    public required Button MapButton { get; init; }

    public required Toggle DriftToggle { get; init; }
}
