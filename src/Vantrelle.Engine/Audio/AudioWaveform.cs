namespace Vantrelle.Engine.Audio;

/// <summary>The outline of a song for drawing: how loud each equal slice of it is.</summary>
public static class AudioWaveform
{
    const int ChunkFrames = 1 << 16;

    /// <summary>
    /// One value per column: the mean absolute sample value (over every channel) of its slice of the whole clip,
    /// column i covering frames [i·F/N, (i+1)·F/N) of F frames. The samples are read out in copies, a chunk at a
    /// time, so the clip itself is never touched and a long song costs no second copy of itself. A clip shorter
    /// than the columns leaves the columns with no frame at 0.
    /// </summary>
    public static float[] Columns(AudioClip clip, int columns)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentOutOfRangeException.ThrowIfNegative(columns);
        var result = new float[columns];
        long frames = clip.samples;
        int channels = clip.channels;
        if (columns == 0 || frames == 0) return result;

        var chunk = new float[ChunkFrames * channels];
        int column = 0;
        long columnEnd = ColumnStart(1, frames, columns);
        double sum = 0;
        long count = 0;
        for (long at = 0; at < frames; at += ChunkFrames)
        {
            int n = (int)Math.Min(ChunkFrames, frames - at);
            clip.GetData(chunk, (int)at);
            long frame = at;
            int i = 0, end = n * channels;
            while (i < end)
            {
                while (frame >= columnEnd && column < columns - 1)
                {
                    result[column] = count > 0 ? (float)(sum / count) : 0f;
                    sum = 0;
                    count = 0;
                    column++;
                    columnEnd = ColumnStart(column + 1, frames, columns);
                }
                // The rest of this chunk that belongs to the current column.
                int stop = (int)Math.Min(end, i + (Math.Min(columnEnd, at + n) - frame) * channels);
                if (column == columns - 1) stop = end;
                float part = 0f;
                for (int k = i; k < stop; k++) part += MathF.Abs(chunk[k]);
                sum += part;
                count += stop - i;
                frame += (stop - i) / channels;
                i = stop;
            }
        }
        result[column] = count > 0 ? (float)(sum / count) : 0f;
        return result;
    }

    static long ColumnStart(int column, long frames, int columns) => frames * column / columns;
}
