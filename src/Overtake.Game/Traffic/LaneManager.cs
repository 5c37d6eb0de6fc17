/*
 * Turns the authored lane list into the traffic manager's runtime lanes. Awake finds the manager,
 * fills an empty list with defaults if allowed, then applies it; the editing commands change the
 * list and apply it again. Each apply replaces the Lane objects, and new ones hold no cars, so it
 * belongs before the manager's Start, which fills the pools.
 */
using Overtake.Platform.Core;

namespace Overtake.Game.Traffic;

/// <summary>Holds the authored lanes and rebuilds the traffic manager's runtime lanes from them.</summary>
public sealed class LaneManager : Behaviour
{
    public List<LaneConfig> laneConfigs = new();
    public bool useDefaultConfig = true;
    public int defaultLaneCount = 3;
    public float defaultLaneOffset = 3.8f;
    public float start3line = 1000f;
    public float end3line = 2000f;
    public NewTrafficManager? trafficManager;

    protected override void Awake()
    {
        trafficManager = GetComponent<NewTrafficManager>() ?? FindFirstObjectByType<NewTrafficManager>();
        // Authored lanes win: defaults come in only when the list is empty.
        if (useDefaultConfig && laneConfigs.Count == 0)
        {
            CreateDefaultLaneConfigs();
        }

        ApplyLaneConfigurations();
    }

    public void CreateDefaultLaneConfigs()
    {
        laneConfigs.Clear();
        laneConfigs.Add(new LaneConfig("Lane 1", 5f, 0f, false, 0f, 0f));
        laneConfigs.Add(new LaneConfig("Lane 2", 3f, -defaultLaneOffset, false, 0f, 0f));
        // With the field defaults, cars are placed in this lane only from 1000 to 2000 along the
        // road, 3.8 to the side.
        laneConfigs.Add(new LaneConfig("Lane 3", 8f, defaultLaneOffset, true, start3line, end3line));
    }

    public void ApplyLaneConfigurations()
    {
        if (trafficManager == null)
        {
            return;
        }

        // Emptied first so lanes are not doubled. List order becomes each car's lineNumber, and
        // LaneOffsetAt treats indexes 0 and 1 specially, so reordering changes behaviour.
        trafficManager.lanes.Clear();
        foreach (LaneConfig c in laneConfigs)
        {
            trafficManager.lanes.Add(new Lane(c.laneName, c.speed, c.offset, c.useLimitedSpawn, c.spawnStartDistance, c.spawnEndDistance));
        }
    }

    public LaneConfig? GetLaneConfig(int index) => index >= 0 && index < laneConfigs.Count ? laneConfigs[index] : null;

    public void UpdateLaneConfig(int index, LaneConfig newConfig)
    {
        if (index >= 0 && index < laneConfigs.Count)
        {
            laneConfigs[index] = newConfig;
            ApplyLaneConfigurations();
        }
    }

    // Author commands ("Apply Lane Configurations", "Create Default Lanes", "Add New Lane", "Remove Last Lane").
    public void ApplyConfigurations() => ApplyLaneConfigurations();

    public void CreateDefaults()
    {
        CreateDefaultLaneConfigs();
        ApplyLaneConfigurations();
    }

    public void AddNewLane()
    {
        // The number is the new count: with three lanes the fourth is "New Lane 4".
        laneConfigs.Add(new LaneConfig("New Lane " + (laneConfigs.Count + 1), 5f, 0f, false, 0f, 0f));
        ApplyLaneConfigurations();
    }

    public void RemoveLastLane()
    {
        if (laneConfigs.Count > 0)
        {
            laneConfigs.RemoveAt(laneConfigs.Count - 1);
            ApplyLaneConfigurations();
        }
    }
}
