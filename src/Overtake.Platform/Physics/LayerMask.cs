namespace Overtake.Platform.Physics;

/// <summary>
/// A 32-bit set of layers, with the layer name table. The engine names its own layers (0..5); a game
/// names the rest at start through <see cref="Register"/>.
/// </summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>Layer every object starts on.</summary>
    public const int Default = 0;

    /// <summary>Layer that rays with the default mask skip.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>First layer a game may name; those below are the engine's.</summary>
    public const int FirstGameLayer = 8;

    private static readonly string[] Names = CreateNames();

    public LayerMask(int value) => Value = value;

    public int Value { get; }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>
    /// Names a layer. Naming a layer again with the same name is allowed (every start does it); an engine
    /// layer, a name already on another layer or a second name for a layer is an error.
    /// </summary>
    public static void Register(int layer, string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (layer is < FirstGameLayer or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"game layers are {FirstGameLayer}..31");
        }

        lock (Names)
        {
            int existing = NameToLayer(name);
            if (existing >= 0 && existing != layer)
            {
                throw new ArgumentException($"layer {existing} is already named '{name}'", nameof(name));
            }

            if (Names[layer].Length > 0 && Names[layer] != name)
            {
                throw new ArgumentException($"layer {layer} is already named '{Names[layer]}'", nameof(layer));
            }

            Names[layer] = name;
        }
    }

    /// <summary>Number of the named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (int i = 0; i < Names.Length; i++)
        {
            if (Names[i].Length > 0 && Names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Name of a layer, empty for unnamed layers.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : string.Empty;

    /// <summary>Mask of the named layers. Unknown names are an error: a silently empty mask hides a typo.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (string name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer < 0)
            {
                throw new ArgumentException($"no layer is named '{name}'", nameof(layerNames));
            }

            mask |= 1 << layer;
        }

        return mask;
    }

    /// <summary>True when bit <paramref name="layer"/> of the mask is set.</summary>
    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;

    public bool Equals(LayerMask other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is LayerMask m && Equals(m);

    public override int GetHashCode() => Value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public override string ToString() => $"LayerMask(0x{Value:X8})";

    private static string[] CreateNames()
    {
        var names = new string[32];
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }
}
