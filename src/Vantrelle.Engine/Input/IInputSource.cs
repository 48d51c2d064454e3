namespace Vantrelle.Engine.Input;

/// <summary>Where input comes from: the window backend, or <see cref="SimulatedInput"/> in tests.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with the state now (held keys, pointer, this frame's wheel and text).</summary>
    void Poll(InputFrame frame);
}
