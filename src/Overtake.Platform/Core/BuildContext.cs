/*
 * Ties the scene being built to the objects queued for it; the list keeps their order, and the set
 * it shares with PendingSet answers membership without a search.
 */
namespace Overtake.Platform.Core;

internal sealed class BuildContext
{
    private readonly HashSet<GameObject> set = new();

    public BuildContext(Scene scene)
    {
        Scene = scene;
        Pending = new PendingList(set);
    }

    public Scene Scene { get; }

    public PendingList Pending { get; }

    public bool PendingSet(GameObject go) => set.Contains(go);

    /// <summary>A list that also keeps a set for quick membership tests.</summary>
    internal sealed class PendingList : List<GameObject>
    {
        private readonly HashSet<GameObject> set;

        public PendingList(HashSet<GameObject> set) => this.set = set;

        /// <summary>
        /// Hides List.Add rather than overriding it: adding through a List&lt;GameObject&gt;
        /// reference, or with AddRange or Insert, would bypass the set and let duplicates in.
        /// </summary>
        public new void Add(GameObject go)
        {
            if (set.Add(go))
            {
                base.Add(go);
            }
        }
    }
}
