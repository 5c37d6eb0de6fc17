using System.Collections;
using System.Globalization;
using Overtake.Game.Driving;
using Overtake.Platform.Core;
using Overtake.Platform.UI;
using Overtake.Sandbox.UI;

namespace Overtake.Sandbox.Steps;

/// <summary>
/// Plays a short list of steps in the window, as a player would, for smoke tests and for people who want to
/// watch a flow: the environment variable OVERTAKE_STEPS holds steps separated by ';':
/// "wait S" (seconds), "until PATH" (an active object whose path ends with PATH), "press PATH" (clicks the
/// centre of an active, interactable button or toggle through the real pointer path), "type PATH TEXT" (puts TEXT into an
/// active text field and ends its edit, as typing and Enter would), "see PATH TEXT" (an active label whose path
/// ends with PATH shows TEXT), "click PATH X Y" (clicks an active widget at X and Y, fractions of its width from the left and of its
/// height from the top, as on a colour picker), "cars N" (the run holds N cars, the player's and the other players'), "drive" (the player's car drives itself from now on), "probe" (the window probe
/// writes its next list; OVERTAKE_PROBE_DIR must be set), "crash" (ends the player's run), "shot FILE" (saves the window as a PNG)
/// and "quit"; "press PATH#N" clicks the N-th of several
/// buttons of that path (list items share a name), counted from 1 in the order they were made. A step that waits gives up after 90 s with an
/// error and the game quits. Example:
/// OVERTAKE_STEPS="press FreeMoneyButton; wait 16; shot /tmp/ad.png; press AdScreen/Card/Close; quit".
/// </summary>
public sealed class DemoSteps : Behaviour
{
    public const string Variable = "OVERTAKE_STEPS";
    public const float StepTimeout = 90f;

    private readonly List<string[]> steps = new();

    /// <summary>The file the window host should save the next drawn frame to; cleared when it is saved.</summary>
    public static string? PendingShot { get; private set; }

    /// <summary>Set by the window probe when it is on, so a "probe" step has someone to answer it.</summary>
    public static bool ProbeAvailable { get; set; }

    /// <summary>A "probe" step waits for the window probe to write a list; the probe clears it when written.</summary>
    public static bool ProbePending { get; private set; }

    /// <summary>Reads the steps and keeps a player of them alive across scene loads; false when there are none.</summary>
    public static bool Install(string? script)
    {
        if (string.IsNullOrWhiteSpace(script))
        {
            return false;
        }

        var parsed = new List<string[]>();
        foreach (string raw in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] parts = raw.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            string verb = parts[0].ToLowerInvariant();
            bool needsArgument = verb is "wait" or "until" or "press" or "shot" or "type" or "see" or "click" or "cars";
            if (verb is not ("wait" or "until" or "press" or "shot" or "type" or "see" or "click" or "cars" or "drive" or "probe" or "crash" or "quit")
                || needsArgument != (parts.Length == 2)
                || (verb == "wait" && !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                || (verb == "cars" && !(int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1))
                || (verb is "type" or "see" && !parts[1].Contains(' ', StringComparison.Ordinal))
                || (verb == "click" && ReadClick(parts[1]) == null))
            {
                Log.Error($"{Variable}: cannot read the step '{raw}'");
                return false;
            }

            if (verb is "type" or "see")
            {
                // The path has no spaces; the text is the rest of the step, spaces kept.
                int space = parts[1].IndexOf(' ', StringComparison.Ordinal);
                parsed.Add(new[] { verb, parts[1][..space], parts[1][(space + 1)..] });
                continue;
            }

            if (verb == "click")
            {
                parsed.Add(ReadClick(parts[1])!);
                continue;
            }

            parsed.Add(parts.Length == 2 ? new[] { verb, parts[1] } : new[] { verb });
        }

        var go = new GameObject("DemoSteps");
        DontDestroyOnLoad(go);
        go.AddComponent<DemoSteps>().steps.AddRange(parsed);
        return true;
    }

    /// <summary>The window host saved the pending picture.</summary>
    public static void ShotSaved() => PendingShot = null;

    /// <summary>The window probe wrote the list a "probe" step asked for.</summary>
    public static void ProbeWritten() => ProbePending = false;

    /// <summary>The path of an object from its root, names joined by '/'.</summary>
    public static string PathOf(Transform t) => t.Parent == null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;

    private static bool Matches(Transform t, string path)
    {
        string full = PathOf(t);
        return full == path || full.EndsWith("/" + path, StringComparison.Ordinal);
    }

    protected override void Start() => StartCoroutine(Play());

    private IEnumerator Play()
    {
        foreach (string[] step in steps)
        {
            Log.Info("steps: " + string.Join(' ', step));
            float deadline = Time.RealtimeSinceStartup + StepTimeout;
            switch (step[0])
            {
                case "wait":
                    float until = Time.RealtimeSinceStartup + float.Parse(step[1], CultureInfo.InvariantCulture);
                    yield return new WaitUntil(() => Time.RealtimeSinceStartup >= until);
                    break;
                case "until":
                    yield return new WaitUntil(() => Find(step[1]) != null || Time.RealtimeSinceStartup > deadline);
                    if (Find(step[1]) == null)
                    {
                        Fail($"no active object '{step[1]}'");
                        yield break;
                    }

                    break;
                case "press":
                    yield return new WaitUntil(() => FindButton(step[1]) != null || Time.RealtimeSinceStartup > deadline);
                    if (FindButton(step[1]) is not { } button)
                    {
                        Fail($"no active, interactable button '{step[1]}'");
                        yield break;
                    }

                    UiTestDriver.Click(button);
                    break;
                case "type":
                    yield return new WaitUntil(() => FindInput(step[1]) != null || Time.RealtimeSinceStartup > deadline);
                    if (FindInput(step[1]) is not { } input)
                    {
                        Fail($"no active text field '{step[1]}'");
                        yield break;
                    }

                    input.Text = step[2];
                    input.OnEndEdit.Invoke(input.Text);
                    break;
                case "see":
                    yield return new WaitUntil(() => Shows(step[1], step[2]) || Time.RealtimeSinceStartup > deadline);
                    if (!Shows(step[1], step[2]))
                    {
                        Fail($"no active label '{step[1]}' showing '{step[2]}'");
                        yield break;
                    }

                    break;
                case "click":
                    yield return new WaitUntil(() => FindWidget(step[1]) != null || Time.RealtimeSinceStartup > deadline);
                    if (FindWidget(step[1]) is not { } widget)
                    {
                        Fail($"no active widget '{step[1]}'");
                        yield break;
                    }

                    Rect r = widget.ScreenRect;
                    float fx = float.Parse(step[2], CultureInfo.InvariantCulture);
                    float fy = float.Parse(step[3], CultureInfo.InvariantCulture);

                    // Screen rectangles count up from the bottom; the step counts from the top, as the probe's lists do.
                    UiTestDriver.ClickAt(new System.Numerics.Vector2(r.X + (r.Width * fx), r.YMax - (r.Height * fy)));
                    break;
                case "cars":
                    int wanted = int.Parse(step[1], CultureInfo.InvariantCulture);
                    yield return new WaitUntil(() => Cars() >= wanted || Time.RealtimeSinceStartup > deadline);
                    if (Cars() < wanted)
                    {
                        Fail($"{Cars()} cars in the run, not {wanted}");
                        yield break;
                    }

                    break;
                case "drive":
                    Overtake.Sandbox.Driving.AutoDriver.Install();
                    break;
                case "probe":
                    if (!ProbeAvailable)
                    {
                        Fail("no window probe to write a list (OVERTAKE_PROBE_DIR is not set)");
                        yield break;
                    }

                    ProbePending = true;
                    yield return new WaitUntil(() => !ProbePending || Time.RealtimeSinceStartup > deadline);
                    if (ProbePending)
                    {
                        Fail("the window probe wrote no list");
                        yield break;
                    }

                    break;
                case "crash":
                    yield return new WaitUntil(() => Player() != null || Time.RealtimeSinceStartup > deadline);
                    if (Player() is not { } player)
                    {
                        Fail("no player's car to crash");
                        yield break;
                    }

                    player.GameOver();
                    break;
                case "shot":
                    PendingShot = step[1];
                    yield return new WaitUntil(() => PendingShot == null);
                    break;
                case "quit":
                    Engine.Quit();
                    yield break;
            }

            // One frame between steps, so what a step did is drawn before the next acts.
            yield return null;
        }

        Log.Info("steps: done");
    }

    private static void Fail(string why)
    {
        Log.Error("steps: " + why + $" within {StepTimeout} s");
        Engine.Quit();
    }

    /// <summary>"PATH X Y" as the parts of a click step, or null when X or Y is not a fraction from 0 to 1.</summary>
    private static string[]? ReadClick(string argument)
    {
        string[] p = argument.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (p.Length != 3)
        {
            return null;
        }

        foreach (string f in p[1..])
        {
            if (!float.TryParse(f, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || v is < 0f or > 1f)
            {
                return null;
            }
        }

        return new[] { "click", p[0], p[1], p[2] };
    }

    private static RectTransform? FindWidget(string path) =>
        FindObjectsByType<RectTransform>().FirstOrDefault(t => t.GameObject.ActiveInHierarchy && Matches(t.Transform, path));

    private static Transform? Find(string path) =>
        FindObjectsByType<Transform>().FirstOrDefault(t => t.GameObject.ActiveInHierarchy && Matches(t, path));

    private static Selectable? FindButton(string path)
    {
        int hash = path.LastIndexOf('#');
        if (hash > 0 && int.TryParse(path.AsSpan(hash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int nth) && nth >= 1)
        {
            string name = path[..hash];
            return FindObjectsByType<Selectable>().Where(b => b.IsInteractable() && Matches(b.Transform, name)).Skip(nth - 1).FirstOrDefault();
        }

        return FindObjectsByType<Selectable>().FirstOrDefault(b => b.IsInteractable() && Matches(b.Transform, path));
    }

    private static TextInput? FindInput(string path) =>
        FindObjectsByType<TextInput>().FirstOrDefault(t => t.GameObject.ActiveInHierarchy && t.IsInteractable() && Matches(t.Transform, path));

    private static bool Shows(string path, string text) =>
        FindObjectsByType<Label>().Any(l => l.GameObject.ActiveInHierarchy && Matches(l.Transform, path)
            && l.Text.Contains(text, StringComparison.Ordinal));

    private static int Cars() =>
        Overtake.Platform.Vehicles.VehicleRegistry.Instance.AllVehicles.Count(v => Alive(v) && v.GameObject.ActiveInHierarchy);

    private static KP_PlayerHandler? Player() =>
        FindObjectsByType<KP_PlayerHandler>().FirstOrDefault(p => p.Enabled && !p.crashed && p.IsActiveAndEnabled);
}
