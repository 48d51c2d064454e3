using System.Collections;
using System.Globalization;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>The run's totals, combo and lives, and the score count-up that feeds them.</summary>
public partial class StageGameInfo
{
    public int fever;
    public int life;
    public long totalScore;
    public long maxTotalScore;
    public bool isPlayerInRoom;
    public string playerLastSceneName = "";

    public int Fever => fever;
    public long TotalScore { get => totalScore; set => totalScore = value; }
    public long MaxTotalScore => maxTotalScore;
    public bool PlayerInRoom { get => isPlayerInRoom; set => isPlayerInRoom = value; }

    public void InitScore()
    {
        totalScore = 0;
        maxTotalScore = 0;
    }

    /// <summary>
    /// Rolls the label up from the current total to total + <paramref name="targetVal"/> over about
    /// <paramref name="duration"/> seconds, then adds the points and <paramref name="maxScore"/> to the run's totals.
    /// Every frame moves the count by at least one point, so a small target always arrives.
    /// </summary>
    public IEnumerator CountUpToTarget(int targetVal, float duration, Text? tMP_Text, int maxScore, float delay, string prefix)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        int count = 0;
        while (true)
        {
            if (count >= targetVal)
            {
                totalScore += targetVal;
                maxTotalScore += maxScore;
                Write(tMP_Text, totalScore);
                yield break;
            }
            float q = targetVal / (duration / Time.deltaTime);
            int step = float.IsFinite(q) ? (int)q : int.MinValue;
            if (step < 1 && targetVal > 0 && Time.deltaTime > 0f) step = 1;
            count = (int)Math.Clamp((long)count + step, 0, targetVal);
            Write(tMP_Text, totalScore + count);
            yield return null;
        }
    }

    private static void Write(Text? label, long value)
    {
        if (label != null && label.IsAlive) label.text = string.Format(CultureInfo.CurrentCulture, "{0:#,0}", value);
    }
}
