namespace Lanternfall.Fuzz;

/// <summary>
/// One reader of outside input, driven by arbitrary bytes. A run returns normally when the reader either read
/// the input or refused it the way it refuses input it cannot use (its own exception types, with a message);
/// anything else escaping the run (another exception, a broken property) is a finding.
/// </summary>
internal abstract class FuzzTarget
{
    /// <summary>The name <c>fuzz/run.sh</c> and the corpus folder use.</summary>
    public abstract string Name { get; }

    /// <summary>Sets up what every run shares (an engine, a font); called once per process.</summary>
    public virtual void Start()
    {
    }

    public abstract void Run(byte[] input);

    /// <summary>A broken property of the reader: a finding, though nothing crashed.</summary>
    protected static void Expect(bool condition, string what)
    {
        if (!condition)
        {
            throw new FuzzFinding(what);
        }
    }
}
