using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans;
using Orleans.Configuration;
using Orleans.Hosting;
using Orleans.Runtime;
using Overtake.Cluster.Grains;

namespace Overtake.Cluster;

/// <summary>The Orleans silo of one room server: it hosts its share of the directory grains.</summary>
public static class ClusterSilo
{
    /// <summary>Builds (does not start) a silo with this server's settings.</summary>
    public static IHost Build(ClusterSettings settings, Action<string>? log = null, Action<ISiloBuilder>? more = null)
    {
        var builder = new HostBuilder();
        builder.UseOrleans(silo =>
        {
            ClusterMembership.Configure(silo, settings);
            ConfigureSilo(silo);
            more?.Invoke(silo);
        });
        builder.ConfigureLogging(l =>
        {
            l.ClearProviders();
            l.SetMinimumLevel(LogLevel.Warning);
            if (log != null)
            {
                l.AddProvider(new LineLoggerProvider(log));
            }
        });
        return builder.Build();
    }

    /// <summary>Failure detection and time-outs short enough that a dead server's rooms leave the lobby in seconds.</summary>
    public static void ConfigureSilo(ISiloBuilder silo)
    {
        silo.Configure<ClusterMembershipOptions>(o =>
        {
            // Three missed probes of 2 s: a dead silo is declared within seconds, a busy one is not.
            o.ProbeTimeout = TimeSpan.FromSeconds(2);
            o.NumMissedProbesLimit = 3;
            o.TableRefreshTimeout = TimeSpan.FromSeconds(2);
            o.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(5);
        });
        silo.Configure<SiloMessagingOptions>(o => o.ResponseTimeout = TimeSpan.FromSeconds(5));
        silo.Configure<GrainCollectionOptions>(o => o.CollectionAge = TimeSpan.FromMinutes(2));
        silo.Services.AddOptions<DirectoryOptions>();
    }

    private sealed class LineLoggerProvider : ILoggerProvider
    {
        private readonly Action<string> log;

        public LineLoggerProvider(Action<string> log) => this.log = log;

        public ILogger CreateLogger(string categoryName) => new LineLogger(log, categoryName);

        public void Dispose()
        {
        }
    }

    private sealed class LineLogger : ILogger
    {
        private readonly Action<string> log;
        private readonly string category;

        public LineLogger(Action<string> log, string category)
        {
            this.log = log;
            this.category = category;
        }

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The silo's advice on garbage collection modes is not this server's concern.
            if (IsEnabled(logLevel) && !(eventId.Id == 100405 || category == "Orleans.Runtime.Silo" && formatter(state, exception).Contains("ServerGC", StringComparison.Ordinal)))
            {
                log($"cluster {logLevel.ToString().ToLowerInvariant()}: {category}: {formatter(state, exception)}");
            }
        }
    }
}
