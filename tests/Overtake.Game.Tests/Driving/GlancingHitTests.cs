using System.Numerics;
using Overtake.Game.Driving;
using Overtake.Game.Foundation;
using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Boot;
using Overtake.Game.Scenes.Menu;
using Overtake.Game.Scenes.Run;
using Overtake.Game.Templates;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Platform.Physics;
using Overtake.Sandbox.Driving;

namespace Overtake.Game.Tests.Driving;

/// <summary>A glancing hit on traffic at any speed leaves the player's car on its wheels, whichever car it is.</summary>
public sealed class GlancingHitTests : GameTestScope
{
    private static readonly float[] Speeds = { 80f, 150f, 200f };

    // Heading into the traffic car's side, in degrees, and from which side.
    private static readonly (float Angle, float Side)[] Approaches = { (6f, 1f), (14f, -1f), (25f, 1f), (35f, -1f) };

    public static TheoryData<string> Cars()
    {
        var data = new TheoryData<string>();
        foreach (string name in CatalogueContent.Load(ContentFolder.Path("catalogue.json")).Cars.Select(c => c.resInName))
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Glancing_hits_at_80_150_and_200_kmh_leave_the_car_on_its_wheels(string resInName)
    {
        // Step: boot into the autobahn with this car owned and selected.
        MultiplayerGameManager.instance = null;
        NewTrafficManager.instance = null;
        GameScenes.RegisterAll();
        BootScene.FillCatalogue = CarTemplates.RegisterAll(ContentFolder.Root).ApplyTo;
        int index = CatalogueContent.Load(ContentFolder.Path("catalogue.json")).Cars.FindIndex(c => c.resInName == resInName);
        Storage.SetString(resInName, CarIdentity.Purchased);
        Storage.SetInt(MultiplayerGameManager.SelectedCarKey, index);
        StartGameManager.SceneOverride = MapScene.Autobahn;
        SceneLoader.LoadSceneNow(BootScene.Name);
        Assert.True(Host.Until(() => NewTrafficManager.instance != null && MultiplayerGameManager.instance?.my_car != null, 30f));
        MultiplayerGameManager manager = MultiplayerGameManager.instance!;
        KP_PlayerHandler player = manager.my_car!;
        Assert.Equal(resInName, player.GetComponent<Overtake.Game.Garage.CarAndTuningInfo>()?.carResPatch);
        Rigidbody body = player.GetComponent<Rigidbody>()!;
        Host.Seconds(2f);

        var failures = new List<string>();
        var used = new HashSet<BotAI>();
        foreach (float kmh in Speeds)
        {
            foreach ((float angle, float side) in Approaches)
            {
                string? missed = null;
                for (int attempt = 0; attempt < 3; attempt++)
                {
                    // Step: back to the start, then aim the car at the rear quarter of a middle-lane traffic car.
                    manager.restartSpawnPointGame(0);
                    Host.Seconds(0.5f);
                    // A fresh traffic car each time where the lane has one, else the nearest again.
                    BotAI? target = NewTrafficManager.instance!.lanes[0].bots
                        .Where(b => b.GameObject.ActiveSelf)
                        .OrderBy(b => used.Contains(b))
                        .ThenBy(b => Vector3.Distance(b.Transform.Position, player.Transform.Position))
                        .FirstOrDefault();
                    Assert.NotNull(target);
                    used.Add(target);
                    Transform bot = target.Transform;
                    Vector3 forward = bot.Forward;
                    Vector3 right = bot.Right;
                    Quaternion heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * angle * Mathf.Deg2Rad) * Mathf.LookRotation(forward, Vector3.UnitY);
                    Vector3 velocity = Vector3.Transform(Vector3.UnitZ, heading) * (kmh / 3.6f);

                    // Where the car would be, against the traffic car, a moment later: side to side with a small overlap,
                    // a metre behind its middle; the start is that point taken back along the closing path.
                    float closing = MathF.Abs(Vector3.Dot(velocity, right));
                    float toHit = MathF.Min(0.5f, 4f / closing);
                    Vector3 meet = (right * (side * 1.4f)) - forward;
                    Vector3 start = bot.Position + meet + (((forward * (target.speed + target.updatingSpeed)) - velocity) * toHit) + new Vector3(0f, 0.15f, 0f);
                    body.Position = start;
                    body.Rotation = heading;
                    body.Velocity = velocity;
                    body.AngularVelocity = Vector3.Zero;

                    // Check: the hit landed (the car stopped closing on the traffic car's side), the car never went past 60° of tilt and ends upright.
                    float worst = 0f;
                    float closing0 = -side * Vector3.Dot(velocity, right);
                    float leastClosing = closing0;
                    for (int i = 0; i < 200; i++)
                    {
                        Host.Frame();
                        leastClosing = MathF.Min(leastClosing, -side * Vector3.Dot(body.Velocity - target.GetComponent<Rigidbody>()!.Velocity, right));
                        worst = MathF.Max(worst, MathF.Acos(Math.Clamp(player.Transform.Up.Y, -1f, 1f)) * Mathf.Rad2Deg);
                    }

                    string label = $"{resInName} {kmh} km/h {angle}° side {side}";
                    if (leastClosing > closing0 * 0.4f)
                    {
                        // The traffic car moved off its line as its pass landed and the shot went wide: aim at another.
                        missed = $"{label}: no hit in {attempt + 1} tries (closing speed {closing0:F1} m/s kept above {leastClosing:F1})";
                        continue;
                    }

                    missed = null;
                    if (worst > 60f || player.Transform.Up.Y < 0.9f)
                    {
                        failures.Add($"{label}: tilt up to {worst:F0}°, up.y {player.Transform.Up.Y:F2} at the end");
                    }

                    break;
                }

                if (missed != null)
                {
                    failures.Add(missed);
                }
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
