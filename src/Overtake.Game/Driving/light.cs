using Overtake.Platform.Core;

#pragma warning disable CS8981 // The component keeps the name the car templates know it by.

namespace Overtake.Game.Driving;

/// <summary>Keeps a lamp within <see cref="dist"/> metres in front of this object.</summary>
public sealed class light : Behaviour
{
    public Transform? lights;
    public float dist;

    protected override void Update()
    {
        if (lights == null)
        {
            return;
        }

        if (System.Numerics.Vector3.Distance(lights.Position, Transform.Position) <= dist)
        {
            return;
        }

        lights.Position = Transform.Position + (Transform.Forward * (dist - 0.2f));

        // Only a distance below 0.1 m can leave it out of reach; then it also turns to face this object.
        if (System.Numerics.Vector3.Distance(lights.Position, Transform.Position) > dist)
        {
            lights.Position = Transform.Position + (Transform.Forward * (dist - 0.2f));
            lights.LookAt(Transform);
        }
    }
}
