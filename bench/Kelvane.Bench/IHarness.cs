namespace Kelvane.Bench;

/// <summary>
/// One side-by-side measurement: it runs our code and its peer on the same data in one run and prints both
/// figures with their ratio.
/// </summary>
public interface IHarness
{
    /// <summary>The name given on the command line, e.g. "frame".</summary>
    string Name { get; }

    string Description { get; }

    void Run(TextWriter output);
}
