namespace Overtake.Platform.Net;

/// <summary>
/// The shared network clock: the server's monotonic seconds, estimated from ping exchanges. Of the recent
/// samples the one with the shortest round trip is trusted most (its half-trip guess is the tightest); the
/// offset glides towards it, and the time handed out never runs backwards.
/// </summary>
public sealed class NetworkClock
{
    private const int Window = 8;
    private readonly (double Rtt, double Offset)[] samples = new (double, double)[Window];
    private int count;
    private int next;
    private double offset;
    private double lastGiven = double.NegativeInfinity;
    private double lastUpdate;

    public bool HasEstimate => count > 0;

    /// <summary>The last round trip measured, in seconds.</summary>
    public double RoundTrip { get; private set; }

    /// <summary>The smoothed round trip, in seconds.</summary>
    public double SmoothedRoundTrip { get; private set; }

    /// <summary>A ping answered: sent at <paramref name="sentAt"/> and back at <paramref name="arrivedAt"/> (local clock).</summary>
    public void AddSample(double sentAt, double serverTime, double arrivedAt)
    {
        double rtt = Math.Max(0, arrivedAt - sentAt);
        double sampleOffset = serverTime + (rtt / 2) - arrivedAt;
        RoundTrip = rtt;
        SmoothedRoundTrip = count == 0 ? rtt : (SmoothedRoundTrip * 0.8) + (rtt * 0.2);
        samples[next] = (rtt, sampleOffset);
        next = (next + 1) % Window;
        count = Math.Min(count + 1, Window);

        double best = double.MaxValue;
        double target = sampleOffset;
        for (int i = 0; i < count; i++)
        {
            if (samples[i].Rtt < best)
            {
                best = samples[i].Rtt;
                target = samples[i].Offset;
            }
        }

        if (count == 1)
        {
            offset = target;
        }
        else
        {
            // Glide: at most 10 ms of correction per sample, so a change of ping moves the clock gently.
            offset += Math.Clamp(target - offset, -0.01, 0.01);
        }

        lastUpdate = arrivedAt;
    }

    /// <summary>The network time at local time <paramref name="localNow"/>; never less than an earlier answer.</summary>
    public double TimeAt(double localNow)
    {
        double t = localNow + offset;
        if (t < lastGiven)
        {
            t = lastGiven;
        }

        lastGiven = t;
        return t;
    }

    public double Time => TimeAt(LocalClock.Now);

    /// <summary>Seconds since the last sample.</summary>
    public double SinceUpdate(double localNow) => localNow - lastUpdate;

    public void Reset()
    {
        count = 0;
        next = 0;
        offset = 0;
        RoundTrip = SmoothedRoundTrip = 0;
        lastGiven = double.NegativeInfinity;
    }
}
