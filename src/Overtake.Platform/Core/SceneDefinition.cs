namespace Overtake.Platform.Core;

/// <summary>A scene of the build list: its index, its name and the builder that creates its objects.</summary>
/// <remarks>The builder yields progress values 0..1 between chunks of work so asynchronous loads report real progress.</remarks>
public sealed record SceneDefinition(int BuildIndex, string Name, Func<Scene, IEnumerable<float>> Builder);
