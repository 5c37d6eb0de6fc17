using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Bench;

/// <summary>1000 active behaviours with step and frame callbacks, headless frames at 60 Hz.</summary>
public sealed class EngineBenchmark : IBenchmark
{
    private const int Behaviours = 1000;
    private const int FramesPerRun = 600;

    public string Name => "engine";

    public void Run(BenchOutput output)
    {
        Engine.Reset();
        for (int i = 0; i < Behaviours; i++)
        {
            new GameObject("spinner " + i).AddComponent<Spinner>().Rate = 1f + (i % 7);
        }

        var host = new HeadlessHost(1f / 60f);

        // The 60 Hz frames and 50 Hz steps interleave, so a run of many frames sees both kinds of frame.
        double seconds = Measure.MedianSeconds(() => host.Frames(FramesPerRun), runs: 15, warmup: 3);
        output.Report("frame_us", seconds / FramesPerRun * 1e6, "us");
        output.Report("frame_bytes", Measure.BytesPerCall(host.Frame, 3000), "B");

        // Guard against measuring an empty loop.
        if (Spinner.Steps == 0 || Spinner.Frames < (long)Behaviours * FramesPerRun)
        {
            throw new InvalidOperationException("the behaviours did not run");
        }

        Engine.Reset();
    }

    private sealed class Spinner : Behaviour
    {
        public static long Steps;
        public static long Frames;
        public float Rate;
        private float speed;
        private float angle;

        protected internal override void FixedUpdate()
        {
            Steps++;
            speed = (speed * 0.98f) + (Rate * Time.DeltaTime);
        }

        protected internal override void Update()
        {
            Frames++;
            angle += speed * Time.DeltaTime;
            Transform.LocalPosition = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
        }
    }
}
