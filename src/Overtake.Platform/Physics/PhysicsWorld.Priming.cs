using Jitter2;
using Jitter2.Dynamics;

namespace Overtake.Platform.Physics;

// The physics library sizes a body's contact set, its list of touching bodies and the island sets on the body's
// first touch, so a run's first crash into each traffic car (or first scrape along each barrier) allocated.
// Every body is primed once, soon after it is made, with contact records that never hold a point: the library
// grows those sets then, and the records break on their own a step later. Parked bodies are static, which the
// library leaves out of islands, so they drive (standing still, with no shapes) for those two steps. A map has
// thousands of static pieces, so a step primes a few hundred records at most.
public sealed partial class PhysicsWorld
{
    // Contact records per moving body: a car's boxes against another car's boxes, and the ground, at once.
    private const int PrimeContacts = 8;

    // Per static piece: a car's boxes against it at once.
    private const int PrimeStaticContacts = 4;

    private const int PrimeRecordsPerStep = 512;

    private readonly Queue<RigidBody> toPrime = new();
    private readonly List<RigidBody> primedParked = new();
    private RigidBody? primer;
    private ulong primerIds;
    private int restoreParkedIn;

    private void QueuePrime(RigidBody body) => toPrime.Enqueue(body);

    private void PrimeQueued()
    {
        if (restoreParkedIn > 0 && --restoreParkedIn == 0)
        {
            RestoreParked();
        }

        if (toPrime.Count == 0)
        {
            return;
        }

        if (primer == null)
        {
            primer = world.CreateRigidBody();
            primer.AffectedByGravity = false;
            primerIds = World.RequestId(PrimeContacts).min;
        }

        int records = 0;
        while (records < PrimeRecordsPerStep && toPrime.TryDequeue(out RigidBody? body))
        {
            if (!body.IsValid)
            {
                continue;
            }

            int count = PrimeContacts;
            if (body.Tag is not Rigidbody owner)
            {
                count = PrimeStaticContacts;
            }
            else if (body.MotionType == MotionType.Static && owner.parkedBody == body)
            {
                body.MotionType = MotionType.Kinematic;
                primedParked.Add(body);
            }

            for (int k = 0; k < count; k++)
            {
                world.GetOrCreateArbiter(primerIds + (ulong)k, body.RigidBodyId, primer, body, out _);
            }

            records += count;
        }

        // Made in this step, broken at its end, taken out at the start of the next.
        restoreParkedIn = 2;
    }

    private void RestoreParked()
    {
        foreach (RigidBody body in primedParked)
        {
            if (body.Tag is Rigidbody { parkedBody: { } parked } && parked == body)
            {
                body.MotionType = MotionType.Static;
            }
        }

        primedParked.Clear();
    }
}
