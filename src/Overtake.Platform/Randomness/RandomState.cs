namespace Overtake.Platform.Randomness;

/// <summary>The four words of the xorshift128 generator; save and restore it to replay a sequence.</summary>
public readonly record struct RandomState(uint X, uint Y, uint Z, uint W)
{
    /// <summary>All four words zero would make the generator return zero forever.</summary>
    public bool IsValid => (X | Y | Z | W) != 0;
}
