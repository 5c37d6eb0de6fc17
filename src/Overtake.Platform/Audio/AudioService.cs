using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Audio;

/// <summary>The sources and listeners of the run, and the mix of them. Main thread only.</summary>
public sealed class AudioService : IEngineService, IAfterUpdateHook
{
    private readonly List<AudioSource> sources = new();
    private readonly List<AudioListener> listeners = new();

    /// <summary>The device in use, if any; set by the window host.</summary>
    public static IAudioBackend? Backend { get; set; }

    /// <summary>Rate of the mix the device pulls.</summary>
    public static int OutputSampleRate { get; set; } = 44100;

    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>The listener 3D sources are heard from: the latest one enabled.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    /// <summary>
    /// Mixes every playing source into interleaved stereo frames (left, right) and moves the sources along
    /// by that much. Called by the device, on the main thread.
    /// </summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0)
        {
            return;
        }

        AudioListener? listener = Listener;
        float master = AudioListener.Volume;
        for (int i = 0; i < sources.Count; i++)
        {
            AudioSource s = sources[i];
            if (!s.IsAudible)
            {
                s.lastLeft = s.lastRight = -1f;
                continue;
            }

            Gains(s, listener, master, out float left, out float right);

            // Ramp from last block's gains so volume and position changes do not click.
            float fromLeft = s.lastLeft < 0f ? left : s.lastLeft;
            float fromRight = s.lastRight < 0f ? right : s.lastRight;
            s.lastLeft = left;
            s.lastRight = right;

            if (s.IsPlaying && s.Clip != null)
            {
                bool stillPlaying = Render(stereo, frames, s.Clip, ref s.position, s.Pitch, s.Loop, fromLeft, fromRight, left, right);
                if (!stillPlaying)
                {
                    s.Ended();
                }
            }

            for (int k = s.oneShots.Count - 1; k >= 0; k--)
            {
                AudioSource.OneShot shot = s.oneShots[k];
                double pos = shot.Position;
                float v = shot.Volume;
                bool more = Render(stereo, frames, shot.Clip, ref pos, s.Pitch, false, fromLeft * v, fromRight * v, left * v, right * v);
                shot.Position = pos;
                if (!more)
                {
                    s.oneShots.RemoveAt(k);
                }
            }
        }

        for (int i = 0; i < stereo.Length; i++)
        {
            stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
        }
    }

    // Without a device, sources still run out and loop in real time.
    public void OnAfterUpdate()
    {
        if (Backend is { IsPlaying: true })
        {
            return;
        }

        double seconds = Time.UnscaledDeltaTime;
        for (int i = 0; i < sources.Count; i++)
        {
            AudioSource s = sources[i];
            if (s.IsPlaying && s.Clip is { SampleCount: > 0 } clip)
            {
                s.position += seconds * s.Pitch * clip.SampleRate;
                if (s.position >= clip.SampleCount)
                {
                    if (s.Loop)
                    {
                        s.position %= clip.SampleCount;
                    }
                    else
                    {
                        s.Ended();
                    }
                }
            }

            for (int k = s.oneShots.Count - 1; k >= 0; k--)
            {
                AudioSource.OneShot shot = s.oneShots[k];
                shot.Position += seconds * s.Pitch * shot.Clip.SampleRate;
                if (shot.Position >= shot.Clip.SampleCount)
                {
                    s.oneShots.RemoveAt(k);
                }
            }
        }
    }

    /// <summary>Left and right gains of a source: its volume, the master volume, distance and side for 3D.</summary>
    internal static void Gains(AudioSource s, AudioListener? listener, float master, out float left, out float right)
    {
        float gain = s.Volume * master;
        float pan = 0f;
        float blend = Math.Clamp(s.SpatialBlend, 0f, 1f);
        if (blend > 0f && listener != null)
        {
            Vector3 delta = s.Transform.Position - listener.Transform.Position;
            float distance = delta.Length();
            float min = MathF.Max(0.01f, s.MinDistance);
            float max = MathF.Max(min, s.MaxDistance);
            float attenuation = min / Math.Clamp(distance, min, max);
            gain *= 1f + ((attenuation - 1f) * blend);
            if (distance > 1e-4f)
            {
                pan = Vector3.Dot(delta / distance, listener.Transform.Right) * blend;
            }
        }

        // Constant power pan, scaled so the centre keeps full level and no side goes above it.
        float angle = (pan + 1f) * MathF.PI * 0.25f;
        left = gain * MathF.Min(1f, MathF.Cos(angle) * MathF.Sqrt(2f));
        right = gain * MathF.Min(1f, MathF.Sin(angle) * MathF.Sqrt(2f));
    }

    internal void AddSource(AudioSource s)
    {
        if (!sources.Contains(s))
        {
            sources.Add(s);
        }
    }

    internal void RemoveSource(AudioSource s) => sources.Remove(s);

    internal void AddListener(AudioListener l)
    {
        listeners.Remove(l);
        listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    private static bool Render(Span<float> stereo, int frames, AudioClip clip, ref double position, float pitch, bool loop, float fromLeft, float fromRight, float toLeft, float toRight)
    {
        float[] data = clip.Samples;
        int count = data.Length;
        if (count == 0)
        {
            return false;
        }

        double step = pitch * (double)clip.SampleRate / OutputSampleRate;
        float rampLeft = (toLeft - fromLeft) / frames;
        float rampRight = (toRight - fromRight) / frames;
        for (int f = 0; f < frames; f++)
        {
            if (position >= count)
            {
                if (!loop)
                {
                    return false;
                }

                position %= count;
            }

            int i = (int)position;
            float frac = (float)(position - i);
            int next = i + 1 < count ? i + 1 : (loop ? 0 : i);
            float sample = data[i] + ((data[next] - data[i]) * frac);
            stereo[2 * f] += sample * (fromLeft + (rampLeft * f));
            stereo[(2 * f) + 1] += sample * (fromRight + (rampRight * f));
            position += step;
        }

        if (position >= count)
        {
            if (!loop)
            {
                return false;
            }

            position %= count;
        }

        return true;
    }
}
