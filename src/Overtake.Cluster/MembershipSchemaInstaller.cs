/*
 * Hooks schema creation into the silo lifecycle: Participate only subscribes, and Install does the
 * work when the silo reaches its first stage, which later stages wait for.
 */
using Microsoft.Extensions.Logging;
using Orleans.Runtime;

namespace Overtake.Cluster;

/// <summary>Runs first in a silo's start, so the membership provider finds its tables in a new database.</summary>
internal sealed class MembershipSchemaInstaller(string connectionString, ILogger<MembershipSchemaInstaller> log)
    : ILifecycleParticipant<ISiloLifecycle>
{
    public void Participate(ISiloLifecycle lifecycle) =>
        lifecycle.Subscribe(nameof(MembershipSchemaInstaller), ServiceLifecycleStage.First, Install);

    private async Task Install(CancellationToken cancel)
    {
        // An exception is not caught here, so it fails this stage and with it the silo's start.
        IReadOnlyList<string> ran = await MembershipSchema.EnsureAsync(connectionString, cancel).ConfigureAwait(false);
        if (ran.Count > 0)
        {
            log.LogInformation("Created the cluster membership tables in {Database} ({Scripts})",
                MembershipSchema.Describe(connectionString), string.Join(", ", ran));
        }
    }
}
