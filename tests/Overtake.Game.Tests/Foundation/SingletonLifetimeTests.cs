using System.Reflection;
using Overtake.Game.Driving;
using Overtake.Game.Foundation;
using Overtake.Game.Tests.Driving;
using Overtake.Game.Tests.Traffic;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;

namespace Overtake.Game.Tests.Foundation;

public sealed class SingletonLifetimeTests
{
    /// <summary>Every game component with a static instance field of its own kind.</summary>
    public static TheoryData<string> Singletons()
    {
        var data = new TheoryData<string>();
        foreach (Type t in SingletonTypes())
        {
            data.Add(t.FullName!);
        }

        return data;
    }

    [Fact]
    public void TheGameHasItsSingletons()
    {
        // The reflection below must find them, or the table above tests nothing.
        string[] names = SingletonTypes().Select(t => t.Name).ToArray();
        Assert.True(names.Length >= 19, string.Join(", ", names));
        Assert.Contains(nameof(NewTrafficManager), names);
        Assert.Contains(nameof(GameManager), names);
        Assert.Contains(nameof(SettingsManager), names);
    }

    [Theory]
    [MemberData(nameof(Singletons))]
    public void ASingletonForgetsItselfWhenDestroyedButNotAnotherInstance(string typeName)
    {
        using var scope = new GameTestScope();
        Type type = typeof(CarsManager).Assembly.GetType(typeName)!;
        FieldInfo field = InstanceField(type)!;

        // Step: two live components of the kind; the field points at the second.
        Behaviour first = null!;
        Behaviour second = null!;
        scope.Build(_ =>
        {
            first = (Behaviour)new GameObject("first").AddComponent(type);
            second = (Behaviour)new GameObject("second").AddComponent(type);
        });
        field.SetValue(null, second);

        // Step: destroying the first leaves the field alone.
        EngineObject.DestroyImmediate(first.GameObject);
        Assert.Same(second, field.GetValue(null));

        // Step: destroying the one it points at clears it.
        EngineObject.DestroyImmediate(second.GameObject);
        Assert.Null(field.GetValue(null));

        // Step: a reset clears a field set by a component that woke in the last run.
        scope.Build(_ => first = (Behaviour)new GameObject("third").AddComponent(type));
        field.SetValue(null, first);
        Engine.Reset();
        Assert.Null(field.GetValue(null));
    }

    [Fact]
    public void ADensityZeroTrafficTestLeavesTheNextRunAtTheOfflineRates()
    {
        // Step: a traffic test in an online room of density 0.
        using (var traffic = new TrafficScope())
        {
            RoomStandIn.Use().IsConnected = true;
            RoomStandIn.Use().RoomProperties["carDensity"] = 0;
            NewTrafficManager manager = traffic.BuildTraffic();
            traffic.Step();
            Assert.Equal(0, manager.carDensity);
            Assert.Same(manager, NewTrafficManager.instance);
        }

        Assert.Null(NewTrafficManager.instance);

        // Step: an offline run with no traffic manager scores 7 points a second, not the room's 5.
        using var run = new PlayerCarFixture();
        run.BuildRun();
        run.Driver.Kmh = 100f;
        run.Seconds(3f);
        Assert.InRange(run.Car.score, 7f * 3f * 0.95f, 7f * 3f * 1.05f);

        // Step: and a strength-4 contact costs x0.9, not the room's x1.25.
        GameObject other = run.Traffic(15f);
        run.Hit(other, 2000f);
        Assert.Equal(4f * 0.9f, run.Car.damage, 4);
    }

    private static FieldInfo? InstanceField(Type t) =>
        t.GetField("instance", BindingFlags.Public | BindingFlags.Static) ?? t.GetField("Instance", BindingFlags.Public | BindingFlags.Static);

    private static IEnumerable<Type> SingletonTypes() =>
        typeof(CarsManager).Assembly.GetTypes()
            .Where(t => typeof(Behaviour).IsAssignableFrom(t) && !t.IsAbstract && InstanceField(t)?.FieldType == t)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
}
