using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Tools;

/// <summary>
/// Orders scattered way-point markers into a chain when it starts: from <see cref="startPoint"/> to the first
/// active marker less than 40 m away, and on from there. An authoring tool.
/// </summary>
public sealed class getAllPointPoryadok : Behaviour
{
    public const float Reach = 40f;

    public MeshRenderer[] meshs = Array.Empty<MeshRenderer>();
    public List<Vector3> posOnWay = new();
    public Transform? startPoint;

    protected override void Start()
    {
        meshs = GameObject.GetComponentsInChildren<MeshRenderer>().ToArray();
        if (startPoint == null)
        {
            Log.Error("getAllPointPoryadok: startPoint must be assigned");
            return;
        }

        for (int pass = 0; pass < meshs.Length; pass++)
        {
            foreach (MeshRenderer m in meshs)
            {
                if (m.GameObject.ActiveSelf && Vector3.Distance(m.Transform.Position, startPoint.Position) < Reach)
                {
                    startPoint = m.Transform;
                    m.GameObject.SetActive(false);
                    posOnWay.Add(m.Transform.Position);
                    break;
                }
            }
        }
    }
}
