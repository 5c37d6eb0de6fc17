/*
 * Keeps effects in list order and looks them up by type, so the first of a type wins.
 */
namespace Overtake.Platform.Rendering;

/// <summary>A named set of post-processing effects.</summary>
public sealed class VolumeProfile
{
    public VolumeProfile(string name) => Name = name;

    public string Name { get; }

    public List<VolumeComponent> Components { get; } = new();

    public bool TryGet<T>(out T component)
        where T : VolumeComponent
    {
        // Inactive components match too; when the result is false, the out value is null.
        component = Components.OfType<T>().FirstOrDefault()!;
        return component != null;
    }

    public T Add<T>(T component)
        where T : VolumeComponent
    {
        Components.Add(component);
        return component;
    }
}
