/*
 * Adds up wall-clock and CPU time per named section of a frame and logs the averages every 300
 * frames, with a breakdown of each frame that took over 25 ms. Start sets the reference time, each
 * Mark charges the time since the previous Start or Mark to one slot, and EndFrame compares,
 * reports and snapshots the running sums. Start must come before a Mark that syncs, because it
 * loads the finish pointer. The state is static and unlocked.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Overtake.Platform.Core;
using Raylib_cs;

namespace Overtake.Render;

/// <summary>TEMP: section timings with glFinish, on when OVERTAKE_PROFILE is set.</summary>
internal static unsafe class FrameProfile
{
    public static readonly bool On = Environment.GetEnvironmentVariable("OVERTAKE_PROFILE") != null;
    private static readonly double[] Sums = new double[16];
    private static readonly string[] Names = new string[16];
    private static long last;
    private static long lastCpu;
    private static readonly double[] Cpu = new double[16];

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGettime(int clock, out Timespec ts);

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Sec;
        public long Nsec;
    }

    /// <summary>
    /// CPU time sums over threads, so it can exceed wall time: two busy threads use about 20 ms in
    /// a 10 ms section.
    /// </summary>
    private static long CpuNs()
    {
        ClockGettime(2, out Timespec t); // process CPU time, all threads
        return (t.Sec * 1_000_000_000L) + t.Nsec;
    }
    private static int frames;
    private static delegate* unmanaged[Stdcall]<void> finish;
    public static int Draws;
    public static int Casters;
    public static int Lights;
    public static long Tris;

    public static void Start()
    {
        if (!On)
        {
            return;
        }

        if (finish == null)
        {
            IntPtr raylib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            IntPtr slot = NativeLibrary.GetExport(raylib, "glad_glFinish");
            // The export is a variable that holds the function's address, not the function itself,
            // hence the extra dereference.
            finish = (delegate* unmanaged[Stdcall]<void>)*(IntPtr*)slot;
        }

        last = Stopwatch.GetTimestamp();
        lastCpu = CpuNs();
    }

    public static void Mark(int i, string name, bool sync = true)
    {
        if (!On)
        {
            return;
        }

        // Draws the pending batch and waits for the GPU, so its work lands in this section;
        // without sync the section shows only the time until the calls returned.
        if (sync)
        {
            Rlgl.DrawRenderBatchActive();
            finish();
        }

        long cpu = CpuNs();
        Cpu[i] += (cpu - lastCpu) / 1e6;
        lastCpu = cpu;
        long now = Stopwatch.GetTimestamp();
        Sums[i] += Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        Names[i] = name;
        last = now;
    }

    /// <summary>
    /// Sums as they stood after the last frame: if Sums[i] is now 40 and this holds 33, the section
    /// took 7 ms this frame.
    /// </summary>
    private static readonly double[] FrameSecs = new double[16];
    private static int slow;
    private static string slowInfo = "";
    private static int gc0;

    public static void EndFrame()
    {
        if (!On)
        {
            return;
        }

        double total = 0;
        for (int i = 0; i < 16; i++)
        {
            total += Sums[i] - FrameSecs[i];
        }

        if (total > 25)
        {
            slow++;
            var b = new System.Text.StringBuilder($"[{total:F0}:");
            for (int i = 0; i < 16; i++)
            {
                double d = Sums[i] - FrameSecs[i];
                if (d > 2)
                {
                    b.Append($"{Names[i]}={d:F0} ");
                }
            }

            slowInfo += b.Append(']').ToString();
        }

        if (++frames % 300 == 0)
        {
            var s = new System.Text.StringBuilder("prof:");
            for (int i = 0; i < Sums.Length; i++)
            {
                if (Names[i] != null)
                {
                    s.Append($" {Names[i]}={Sums[i] / 300:F2}/{Cpu[i] / 300:F1}");
                    Sums[i] = 0;
                    Cpu[i] = 0;
                }
            }

            s.Append($" draws={Draws} casters={Casters} lights={Lights} tris={Tris / 300} gc0={GC.CollectionCount(0) - gc0} slow={slow} {slowInfo}");
            gc0 = GC.CollectionCount(0);
            slow = 0;
            slowInfo = "";
            Log.Info(s.ToString());
            Tris = 0;
        }

        // Must follow the reset above, or the next frame's differences would start from the old
        // totals and go negative.
        Array.Copy(Sums, FrameSecs, 16);
    }
}
