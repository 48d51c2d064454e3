using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Audio;

/// <summary>
/// The encoders the application brings (the engine only decodes): null where none was given, and what saves a
/// song then says so.
/// </summary>
public static class AudioEncoders
{
    /// <summary>Writes Ogg Vorbis files (the editor's archive); set once by the application at start-up.</summary>
    [KeptAcrossHosts]
    public static IAudioEncoder? Ogg { get; set; }
}
