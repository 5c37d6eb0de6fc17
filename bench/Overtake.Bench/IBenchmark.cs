namespace Overtake.Bench;

/// <summary>One benchmark: measures its figures and reports each through the output.</summary>
public interface IBenchmark
{
    /// <summary>The name given on the command line and the prefix of every figure.</summary>
    string Name { get; }

    void Run(BenchOutput output);
}
