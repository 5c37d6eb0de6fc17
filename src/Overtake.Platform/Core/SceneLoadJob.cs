/*
 * Holds the state of one scene load between steps: definition, scene, operation and builder
 * enumerator are fixed at construction, while the context and finished flag change later.
 */
namespace Overtake.Platform.Core;

internal sealed class SceneLoadJob
{
    public SceneLoadJob(SceneDefinition def, Scene scene, SceneLoadOperation op, IEnumerator<float> steps)
    {
        Def = def;
        Scene = scene;
        Op = op;
        Steps = steps;
    }

    public SceneDefinition Def { get; }

    public Scene Scene { get; }

    public SceneLoadOperation Op { get; }

    public IEnumerator<float> Steps { get; }

    public BuildContext? Context { get; set; }

    public bool BuilderDone { get; set; }
}
