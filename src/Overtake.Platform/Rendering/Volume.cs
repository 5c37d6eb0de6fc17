using Overtake.Platform.Core;

namespace Overtake.Platform.Rendering;

/// <summary>The scene's post-processing volume; the renderer uses the first active one.</summary>
public sealed class Volume : Behaviour
{
    private static readonly List<Volume> All = new();

    public VolumeProfile? Profile { get; set; }

    public static Volume? Active => All.Count > 0 ? All[0] : null;

    protected internal override void OnEnable() => All.Add(this);

    protected internal override void OnDisable() => All.Remove(this);

    protected internal override void OnDestroy() => All.Remove(this);
}
