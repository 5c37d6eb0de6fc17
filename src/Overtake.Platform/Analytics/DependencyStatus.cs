/*
 * Outcome that a readiness check carries once IsDone is set.
 */
namespace Overtake.Platform.Analytics;

public enum DependencyStatus
{
    /// <summary>
    /// Being zero, this is also what an unfinished check's Result reads.
    /// </summary>
    Available,
    UnavailableMissing,
    UnavailableOther,
}
