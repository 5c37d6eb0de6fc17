/*
 * Builds a run's gauges and maps in code and hands the parts to a UI_speedometr through its
 * fields. Build creates that component first, because BuildDials and BuildMaps both write into it,
 * and then returns what the scene still has to wire. The dial helpers share one convention: angles
 * are degrees clockwise from straight down, so rotations use the negated angle about Z. MapTexture
 * draws the road splines into a texture and reports its extent and centre in metres, from which
 * BuildMaps derives the picture's size and the world offset.
 */
using System.Numerics;
using Overtake.Game.Driving;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using Overtake.Platform.Splines;
using Overtake.Platform.UI;

namespace Overtake.Game.Scenes.Run;

/// <summary>
/// The instrument canvas of a run: RPM and speed dials at the bottom centre, the minimap at the top right
/// (a click opens the big map), the drift switch under it.
/// </summary>
public static class RunInstrumentsBuilder
{
    /// <summary>
    /// Size of the icon pool on the map: index 0 is the blue arrow, the other 15 are red discs.
    /// </summary>
    public const int IconCount = 16;
    /// <summary>
    /// Side of the square minimap in canvas units. The drift switch in Build has a fixed offset
    /// that relies on it: 30 above the map + 320 + a gap of 20 = 370.
    /// </summary>
    public const float MiniMapSize = 320f;
    /// <summary>
    /// Target for the longer side of the road texture, in pixels. At 0.5 pixels per metre it is
    /// reached at 4096 m, margin included; a larger road gets a coarser scale instead of a larger
    /// texture.
    /// </summary>
    public const int MaxMapTexture = 2048;

    private static readonly Color Face = new(0.05f, 0.06f, 0.08f, 0.78f);
    private static readonly Color Marks = new(0.92f, 0.93f, 0.95f);
    private static readonly Color Needle = new(1f, 0.25f, 0.15f);
    private static readonly Color Accent = new(1f, 0.6f, 0.1f);

    public static RunInstruments Build(RunSceneSetup setup)
    {
        Canvas canvas = UiFactory.Canvas("Run Instruments", 1);
        var speedometerObject = new GameObject("UI_speedometr", canvas.Transform);
        // Covers the whole canvas, so the dials and maps under it can be anchored to the screen's
        // edges and corners.
        speedometerObject.AddComponent<RectTransform>().Stretch();
        UI_speedometr speedometer = speedometerObject.AddComponent<UI_speedometr>();

        BuildDials(speedometerObject.Transform, speedometer);
        Button mapButton = BuildMaps(speedometerObject.Transform, speedometer, setup);

        Toggle drift = UiFactory.Toggle(canvas.Transform, "Drift", "DRIFT");
        // Lines up with the minimap's left edge: 240 + 220 here equals 140 + 320 there, both
        // measured from the right.
        drift.RectTransform.Place(new Vector2(1f, 1f), new Vector2(220f, 52f), new Vector2(-240f, -370f));

        // A dark backing keeps the caption readable in front of lit windows and headlights.
        drift.GetComponent<Image>()!.Color = new Color(0.05f, 0.07f, 0.1f, 0.6f);
        return new RunInstruments { Speedometer = speedometer, MapButton = mapButton, DriftToggle = drift };
    }

    /// <summary>Direction of a needle turned clockwise by an angle from pointing straight down.</summary>
    public static Vector2 DialDirection(float degrees)
    {
        // With y up, 0 gives (0, -1), 90 gives (-1, 0) on the left and 180 gives (0, 1) at the
        // top, like a clock hand leaving six. The length is 1, so callers multiply by a radius.
        float a = degrees * Mathf.Deg2Rad;
        return new Vector2(-MathF.Sin(a), -MathF.Cos(a));
    }

    private static void BuildDials(Transform parent, UI_speedometr speedometer)
    {
        RectTransform cluster = UiFactory.Rect(parent, "Dials");
        cluster.Place(new Vector2(0.5f, 0f), new Vector2(660f, 320f), new Vector2(0f, 16f));

        // RPM: the needle and its arc start at 38 degrees and sweep 243 (0 to about 8300 rpm).
        Image rpmFace = Dial(cluster.Transform, "RPM Dial", 250f, new Vector2(-180f, -10f));
        Image arc = UiFactory.Image(rpmFace.Transform, "RPM Arc", new Color(1f, 1f, 1f, 0.12f), InstrumentSprites.Ring);
        arc.RectTransform.Stretch(10f);
        arc.RaycastTarget = false;
        Image fill = UiFactory.Image(rpmFace.Transform, "RPM Fill", Accent, InstrumentSprites.Ring);
        fill.RectTransform.Stretch(10f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 0;
        fill.FillClockwise = true;
        // The fill is a fraction of a full turn: a start angle of 38 degrees gives 38 / 360, about
        // 0.106, the same angle at which the needle is created below.
        fill.FillAmount = UI_speedometr.RpmNeedleStart / 360f;
        fill.RaycastTarget = false;
        speedometer.speedometrPolzunik = fill;
        for (int k = 0; k <= 8; k++)
        {
            // The marks take their angle from the speedometer's own conversion, so a change to
            // that scale moves them too.
            float angle = UI_speedometr.RpmNeedleAngle(k * 1000f);
            Tick(rpmFace.Transform, angle, 98f, k % 2 == 0 ? 16f : 10f, 3f);
            DialLabel(rpmFace.Transform, k.ToString(System.Globalization.CultureInfo.InvariantCulture), angle, 72f, 24f);
        }

        Caption(rpmFace.Transform, "x1000 rpm", new Vector2(0f, 40f), 18f);
        speedometer.RPMNeedle = NeedleImage(rpmFace.Transform, "RPM Needle", 96f, UI_speedometr.RpmNeedleStart).Transform;
        Cap(rpmFace.Transform);

        // Speed: the same start as the RPM dial; marks are km/h, or mph when the car shows miles.
        Image speedFace = Dial(cluster.Transform, "Speed Dial", 310f, new Vector2(150f, 0f));
        // Steps of 20 give 16 marks; multiples of 40 are longer, thicker and labelled, so the last
        // label is 280 and the mark at 300 stays plain.
        for (int v = 0; v <= 300; v += 20)
        {
            // One degree per speed unit: 100 sits at 38 + 100 = 138 degrees. The last mark, at
            // 338, still falls short of a full turn from the first, so the two ends do not
            // overlap.
            float angle = UI_speedometr.RpmNeedleStart + v;
            Tick(speedFace.Transform, angle, 138f, v % 40 == 0 ? 18f : 10f, v % 40 == 0 ? 4f : 2f);
            if (v % 40 == 0)
            {
                DialLabel(speedFace.Transform, v.ToString(System.Globalization.CultureInfo.InvariantCulture), angle, 106f, 24f);
            }
        }

        // This parent carries the start angle, so the needle's own rotation only has to express
        // the speed: 0 points at the first mark, and -100 about Z points at the mark for 100.
        RectTransform offset = UiFactory.Rect(speedFace.Transform, "Speed Needle Start");
        offset.SizeDelta = Vector2.Zero;
        offset.Transform.LocalEulerAngles = new Vector3(0f, 0f, -UI_speedometr.RpmNeedleStart);
        speedometer.KMHNeedle = NeedleImage(offset.Transform, "KMH Needle", 130f, 0f).Transform;
        Cap(speedFace.Transform);

        Label speedText = UiFactory.Label(speedFace.Transform, "Speed", "0", 64f, TextAnchor.MiddleCenter);
        speedText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200f, 70f), new Vector2(0f, -52f));
        speedometer.speed = speedText;
        Image gearBox = UiFactory.Image(speedFace.Transform, "Gear", new Color(1f, 1f, 1f, 0.1f));
        gearBox.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(54f, 50f), new Vector2(0f, -112f));
        gearBox.RaycastTarget = false;
        Label gear = UiFactory.Label(gearBox.Transform, "Gear Text", "1", 38f, TextAnchor.MiddleCenter);
        gear.Color = Accent;
        gear.RectTransform.Stretch();
        speedometer.currentGear = gear;
    }

    private static Button BuildMaps(Transform parent, UI_speedometr speedometer, RunSceneSetup setup)
    {
        Image mini = UiFactory.Image(parent, "MiniMap", new Color(0.05f, 0.06f, 0.08f, 0.92f));
        // Left of the HUD's pause button in the top right corner.
        mini.RectTransform.Place(new Vector2(1f, 1f), new Vector2(MiniMapSize, MiniMapSize), new Vector2(-140f, -30f));
        // The map picture is usually larger than this window: a road 2000 m across plus its
        // margins is 1300 units wide at scale 0.5, against 320 visible. The mask cuts off the
        // rest.
        mini.GameObject.AddComponent<RectMask>();
        Button button = mini.GameObject.AddComponent<Button>();
        button.TargetGraphic = mini;
        speedometer.minMap = mini.RectTransform;

        Image map = UiFactory.Image(mini.Transform, "Map", Color.White);
        map.RaycastTarget = false;
        speedometer.mapTransform = map.RectTransform;
        // Must be the same factor that sizes the picture below, or distances on the map and
        // distances computed by the speedometer would disagree.
        speedometer.cef = setup.MapScale;
        // Without a road, or when no spline can be drawn, the map stays usable as a parent for
        // icons but shows no picture, and realMapOffset is left untouched.
        if (setup.Road != null && MapTexture(setup.Road, setup.RoadWidth) is { } drawn)
        {
            map.Sprite = new Sprite(drawn.Texture, "Road Map");
            // Sized from metres, not pixels, so a coarser texture changes only the sharpness: 1600
            // m at scale 0.5 is 800 units at any resolution.
            map.RectTransform.SizeDelta = drawn.SizeMetres * setup.MapScale;
            // Added to a world XZ position, this gives the position relative to the picture's
            // centre; the centre itself becomes (0, 0).
            speedometer.realMapOffset = -drawn.CentreXZ;
        }
        else
        {
            // Made transparent rather than inactive, because the icons below are its children and
            // would vanish with it.
            map.Color = Color.Clear;
        }

        // Icons sit in a flipped frame at the map's centre, so a car placed at its map position lands where
        // the road under it is drawn.
        RectTransform icons = UiFactory.Rect(map.Transform, "Icons");
        icons.SizeDelta = Vector2.Zero;
        icons.Transform.LocalScale = new Vector3(-1f, -1f, 1f);
        for (int i = 0; i < IconCount; i++)
        {
            Image icon = UiFactory.Image(icons.Transform, "Icon " + i, i == 0 ? new Color(0.3f, 0.65f, 1f) : new Color(1f, 0.3f, 0.25f), i == 0 ? InstrumentSprites.Arrow : InstrumentSprites.Disc);
            icon.RectTransform.SizeDelta = new Vector2(i == 0 ? 30f : 20f, i == 0 ? 30f : 20f);
            // Cancels the parent's flip, since -1 times -1 is 1; otherwise the arrow would appear
            // upside down.
            icon.Transform.LocalScale = new Vector3(-1f, -1f, 1f);
            icon.RaycastTarget = false;
            icon.GameObject.SetActive(false);
            // List order is the icon index, so entry 0 must remain the arrow.
            speedometer.playersIcons.Add(icon.RectTransform);
        }

        // A child of the minimap window, not of the map, so it stays in the middle while the map
        // moves beneath it.
        Image marker = UiFactory.Image(mini.Transform, "Centre Marker", new Color(0.3f, 0.65f, 1f), InstrumentSprites.Arrow);
        marker.RectTransform.SizeDelta = new Vector2(30f, 30f);
        marker.RaycastTarget = false;

        Image frame = UiFactory.Image(parent, "Big Map Frame", new Color(0.03f, 0.04f, 0.06f, 0.9f));
        frame.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1500f, 820f), Vector2.Zero);
        frame.GameObject.AddComponent<RectMask>();
        // An empty point at the frame's centre, passed to the speedometer as its bigMap; no
        // picture is put into it here.
        RectTransform big = UiFactory.Rect(frame.Transform, "bigMap");
        big.SizeDelta = Vector2.Zero;
        speedometer.bigMap = big;
        frame.GameObject.SetActive(false);
        Button close = frame.GameObject.AddComponent<Button>();
        close.TargetGraphic = frame;

        // Shared by the minimap and the open frame. The speedometer changes its state first and
        // the frame then copies openedBigMap, so the two cannot drift apart through these clicks.
        void Toggle()
        {
            speedometer.OpenCloseBigMap();
            frame.GameObject.SetActive(speedometer.openedBigMap);
        }

        button.OnClick.AddListener(Toggle);
        close.OnClick.AddListener(Toggle);
        return button;
    }

    /// <summary>The road drawn from above: world x to the right, world z up, with a margin round it.</summary>
    public static (Texture2D Texture, Vector2 SizeMetres, Vector2 CentreXZ)? MapTexture(SplineContainer road, float roadWidth)
    {
        var points = new List<List<Vector2>>();
        // The bounds start inverted, so the first sampled point replaces both corners.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int s = 0; s < road.Count; s++)
        {
            float length = road.CalculateLength(s);
            if (road[s].Count < 2 || length <= 0f)
            {
                continue;
            }

            // One sample about every 4 m, with at least two segments: 100 m gives 25 segments and
            // 26 points, while 5 m would give 1 and is raised to 2.
            int n = Math.Max(2, (int)(length / 4f));
            var line = new List<Vector2>(n + 1);
            for (int i = 0; i <= n; i++)
            {
                Vector3 p = road.EvaluatePosition(s, (float)i / n);
                var q = new Vector2(p.X, p.Z);
                line.Add(q);
                min = Vector2.Min(min, q);
                max = Vector2.Max(max, q);
            }

            points.Add(line);
        }

        if (points.Count == 0)
        {
            return null;
        }

        // Added on every side, so even a perfectly straight road along one axis has a picture 600
        // m wide, and the division by the larger side below cannot meet zero.
        const float margin = 300f;
        min -= new Vector2(margin);
        max += new Vector2(margin);
        Vector2 size = max - min;
        // Pixels per metre: a 2000 m extent uses 0.5, an 8192 m extent drops to 2048 / 8192 =
        // 0.25.
        float perMetre = MathF.Min(0.5f, MaxMapTexture / MathF.Max(size.X, size.Y));
        int w = Math.Max(1, (int)MathF.Ceiling(size.X * perMetre));
        int h = Math.Max(1, (int)MathF.Ceiling(size.Y * perMetre));
        var tex = new Texture2D(w, h, "Road Map");
        // Half the road's width in pixels: 14 m at 0.5 gives 3.5. The minimum of 1.5 keeps the
        // line visible when the scale is coarse.
        float radius = MathF.Max(1.5f, roadWidth * perMetre * 0.5f);
        // Row 0 takes the largest z, so pixel y grows as world z falls.
        Vector2 ToPixel(Vector2 world) => new((world.X - min.X) * perMetre, (max.Y - world.Y) * perMetre);
        // The wider dark outline of all splines is drawn before any light surface. Doing both per
        // spline would let a later road's outline cut across an earlier road at a junction.
        foreach ((float r, Color c) in new[] { (radius + 1.5f, new Color(0.05f, 0.05f, 0.06f, 0.9f)), (radius, new Color(0.86f, 0.87f, 0.9f)) })
        {
            foreach (List<Vector2> line in points)
            {
                for (int i = 1; i < line.Count; i++)
                {
                    Vector2 a = ToPixel(line[i - 1]);
                    Vector2 b = ToPixel(line[i]);
                    // Stamps lie at most one pixel apart, which leaves no gaps. The minimum of 1
                    // avoids dividing by zero when both points coincide.
                    int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b)));
                    for (int k = 0; k <= steps; k++)
                    {
                        Stamp(tex, Vector2.Lerp(a, b, (float)k / steps), r, c);
                    }
                }
            }
        }

        tex.Apply();
        return (tex, size, (min + max) * 0.5f);
    }

    private static void Stamp(Texture2D tex, Vector2 centre, float radius, Color c)
    {
        // The box round the disc is clamped to the texture, so a disc over the edge is cut off,
        // and one wholly outside leaves an empty range.
        int x0 = Math.Max(0, (int)(centre.X - radius));
        int x1 = Math.Min(tex.Width - 1, (int)(centre.X + radius));
        int y0 = Math.Max(0, (int)(centre.Y - radius));
        int y1 = Math.Min(tex.Height - 1, (int)(centre.Y + radius));
        float r2 = radius * radius;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                // Measures from the pixel's centre: pixel 10 is tested at 10.5.
                float dx = x + 0.5f - centre.X;
                float dy = y + 0.5f - centre.Y;
                if ((dx * dx) + (dy * dy) <= r2)
                {
                    tex.SetPixel(x, y, c);
                }
            }
        }
    }

    private static Image Dial(Transform parent, string name, float size, Vector2 position)
    {
        Image face = UiFactory.Image(parent, name, Face, InstrumentSprites.Disc);
        face.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), position);
        face.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        face.RectTransform.AnchorMin = face.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        face.RaycastTarget = false;
        return face;
    }

    /// <summary>
    /// The radius is that of the tick's outer end, and the length runs inwards: 98 and 16 cover 82
    /// to 98 units from the centre. The pivot is in fractions of the tick's own height, here 98 /
    /// 16 = 6.125.
    /// </summary>
    private static void Tick(Transform dial, float angle, float radius, float length, float width)
    {
        Image tick = UiFactory.Image(dial, "Tick", Marks);
        tick.RaycastTarget = false;
        tick.RectTransform.SizeDelta = new Vector2(width, length);

        // The pivot is the dial's centre, above the tick, so turning it swings the tick round the rim.
        tick.RectTransform.Pivot = new Vector2(0.5f, radius / length);
        tick.Transform.LocalEulerAngles = new Vector3(0f, 0f, -angle);
    }

    /// <summary>
    /// Moved to its angle rather than rotated like a tick, so the text stays upright; the radius
    /// reaches the label's centre.
    /// </summary>
    private static void DialLabel(Transform dial, string text, float angle, float radius, float size)
    {
        Label label = UiFactory.Label(dial, "Mark " + text, text, size, TextAnchor.MiddleCenter);
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(60f, 30f), DialDirection(angle) * radius);
        label.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
    }

    private static void Caption(Transform dial, string text, Vector2 position, float size)
    {
        Label label = UiFactory.Label(dial, "Caption", text, size, TextAnchor.MiddleCenter);
        label.Color = new Color(0.7f, 0.72f, 0.76f);
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(160f, 26f), position);
        label.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
    }

    private static Image NeedleImage(Transform parent, string name, float length, float angle)
    {
        Image needle = UiFactory.Image(parent, name, Needle);
        needle.RaycastTarget = false;
        needle.RectTransform.SizeDelta = new Vector2(6f, length);

        // Pivot at the top: at angle 0 the needle hangs straight down from the dial's centre.
        needle.RectTransform.Pivot = new Vector2(0.5f, 1f);
        // A positive Z angle turns counter-clockwise, hence the minus sign for a clockwise dial.
        needle.Transform.LocalEulerAngles = new Vector3(0f, 0f, -angle);
        return needle;
    }

    private static void Cap(Transform dial)
    {
        Image cap = UiFactory.Image(dial, "Cap", new Color(0.2f, 0.21f, 0.24f), InstrumentSprites.Disc);
        cap.RectTransform.SizeDelta = new Vector2(22f, 22f);
        cap.RaycastTarget = false;
    }
}
