namespace Overtake.Cluster;

// The region's room directory lives in this assembly; servers that join a cluster load it.
internal static class ClusterMarker
{
}
