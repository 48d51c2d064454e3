namespace Vantrelle.Engine.Audio;

/// <summary>
/// Makes the bytes of a sound file from a clip. The game only reads sound files; the parts that write them (the
/// content tools, an editor's archive) are handed an encoder.
/// </summary>
public interface IAudioEncoder
{
    /// <summary>The file ending the bytes are read back by, such as ".ogg".</summary>
    string FileExtension { get; }

    /// <summary>The whole file for <paramref name="clip"/>; <paramref name="quality"/> runs 0..1 (1 the best).</summary>
    byte[] Encode(AudioClip clip, float quality);
}
