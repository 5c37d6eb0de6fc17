namespace Overtake.Game.Garage;

/// <summary>What the tuning menu's paint controls act on.</summary>
public enum colorStaus
{
    fullBody = 0,
    wheels = 1,
    window = 2,
}
