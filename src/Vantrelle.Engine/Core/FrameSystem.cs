namespace Vantrelle.Engine.Core;

/// <summary>One step of the host's frame: its name (the order prints as a list of them) and what it runs.</summary>
public sealed class FrameSystem
{
    public FrameSystem(string name, Action run)
    {
        this.name = name;
        this.run = run;
    }

    public string name { get; }
    internal Action run { get; }

    public override string ToString() => name;
}
