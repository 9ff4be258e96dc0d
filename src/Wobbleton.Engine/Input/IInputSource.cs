namespace Wobbleton.Engine.Input;

/// <summary>A provider of device input: the window's devices, or a script (tests, headless runs).</summary>
public interface IInputSource
{
    /// <summary>Writes the devices' state for the frame that is starting into <paramref name="frame"/>, whose edges were cleared.</summary>
    void Poll(InputFrame frame);
}
