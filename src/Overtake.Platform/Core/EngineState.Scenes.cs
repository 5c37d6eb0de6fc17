/*
 * Builds new scenes and swaps them in for the loaded ones. RequestLoad leaves a definition for the
 * end of the frame, where LoadNow runs the whole builder in one go; RequestLoadAsync queues a job
 * that AdvanceAsyncLoads works through in slices over several frames. Both finish in Activate,
 * which unloads the old scenes, wakes the new objects, then tells hooks and listeners.
 */
namespace Overtake.Platform.Core;

/// <summary>Scene switches, synchronous and asynchronous.</summary>
internal sealed partial class EngineState
{
    /// <summary>
    /// Only the latest request before the end of the frame counts.
    /// </summary>
    public void RequestLoad(SceneDefinition def) => pendingLoad = def;

    public SceneLoadOperation RequestLoadAsync(SceneDefinition def)
    {
        var op = new SceneLoadOperation(def.Name);
        var scene = new Scene(def.Name, def.BuildIndex);
        asyncLoads.Add(new SceneLoadJob(def, scene, op, def.Builder(scene).GetEnumerator()));
        return op;
    }

    /// <summary>Unloads every scene but the persistent set and builds the new one right away.</summary>
    public Scene LoadNow(SceneDefinition def)
    {
        var scene = new Scene(def.Name, def.BuildIndex);
        BuildContext ctx = BeginBuild(scene);
        try
        {
            foreach (float _ in def.Builder(scene))
            {
            }
        }
        catch (Exception e)
        {
            Log.Error($"Exception while building scene {def.Name}: {e}");
            scene.BuildError = e.Message;
        }
        finally
        {
            // The context is removed directly rather than through EndBuild, because its objects
            // must stay asleep until Activate has unloaded the old scenes. After a builder
            // exception, whatever was built is still activated.
            builds.Remove(ctx);
        }

        Activate(scene, ctx.Pending);
        return scene;
    }

    private void Activate(Scene scene, List<GameObject> pending)
    {
        UnloadAll();
        scene.IsLoaded = true;
        loaded.Add(scene);
        // Set before waking, so objects created in an Awake land in the new scene.
        activeScene = scene;
        WakeAll(pending);
        // Iterates over a copy, since a hook may create a service that adds itself to this list.
        foreach (ISceneHook h in sceneHooks.ToArray())
        {
            h.OnSceneLoaded(scene);
        }

        SceneLoader.RaiseLoaded(scene);
    }

    private void UnloadAll()
    {
        foreach (Scene s in loaded.ToArray())
        {
            foreach (GameObject root in s.roots.ToArray())
            {
                DestroyObject(root, false);
            }

            s.roots.Clear();
            s.IsLoaded = false;
            loaded.Remove(s);
            foreach (ISceneHook h in sceneHooks.ToArray())
            {
                h.OnSceneUnloaded(s);
            }

            SceneLoader.RaiseUnloaded(s);
        }

        activeScene = null;
        CompactLists();
    }

    private void AdvanceAsyncLoads()
    {
        if (asyncLoads.Count == 0)
        {
            return;
        }

        // Jobs run one at a time, in the order requested.
        SceneLoadJob job = asyncLoads[0];
        if (!job.BuilderDone)
        {
            // Build for a slice of the frame so the loading screen keeps drawing.
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            // The job keeps its context between slices, so pending objects add up. It is on the
            // builds list only during a slice; objects the running game creates otherwise do not
            // end up in it.
            BuildContext ctx = job.Context ??= new BuildContext(job.Scene);
            builds.Add(ctx);
            try
            {
                // At least one step runs per frame. The 8 ms limit is checked between steps, so
                // one long step can overrun it.
                do
                {
                    if (!job.Steps.MoveNext())
                    {
                        job.BuilderDone = true;
                        break;
                    }

                    // Building fills the first nine tenths: a builder value of 0.5 shows as 0.45.
                    // Progress then stays at 0.9 until activation is allowed.
                    job.Op.Progress = Math.Clamp(job.Steps.Current, 0f, 1f) * 0.9f;
                }
                while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < 8.0);
            }
            catch (Exception e)
            {
                Log.Error($"Exception while building scene {job.Def.Name}: {e}");
                job.Scene.BuildError = e.Message;
                job.BuilderDone = true;
            }
            finally
            {
                builds.Remove(ctx);
            }

            if (job.BuilderDone)
            {
                job.Op.Progress = 0.9f;
            }

            return;
        }

        if (!job.Op.AllowSceneActivation)
        {
            return;
        }

        // Removed before activation, as IsDeferred would otherwise still hold back components
        // added during the new scene's Awake calls.
        asyncLoads.RemoveAt(0);
        Activate(job.Scene, job.Context?.Pending ?? new List<GameObject>());
        job.Op.Finish();
    }
}
