namespace Vantrelle;

/// <summary>One stored line of a song: position, scale and colour.</summary>
public class CustomLine
{
    public float[] pos = new float[3];
    public float[] scale = new float[3];
    public float[] color = new float[4];
}
