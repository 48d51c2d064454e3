/*
 * Supplies the dialogue that the charts refer to by number. Charter.Chart does not copy a text
 * into a remix: it writes the key, as digits, into the string value of a dialog event, and this
 * table pairs that key with its wording. Languages gives the meaning of each position in a text
 * array, so the two fields have to change together.
 */
namespace Vantrelle.Tools.SongGen;

/// <summary>
/// The lines the remixes speak through "Dialog_Right" (the rival) and "Dialog_Left" (the player), by language key,
/// in the five languages of the game's tables (en, ko, ja, zh-Hans, zh-Hant). Stage banter uses keys 2000 up, two
/// per stage that talks; the tutorial's guide uses 2100 up.
/// </summary>
public static class Banter
{
    /// <summary>
    /// The order is a contract with Lines: position i here names the language of position i in each
    /// text array, so index 2 is Japanese in both. A sixth language needs a sixth text in every
    /// row.
    /// </summary>
    public static readonly string[] Languages = { "en", "ko", "ja", "zh-Hans", "zh-Hant" };

    /// <summary>
    /// Charter.BanterKey gives the talking stage at position j the keys 2000 + 2j and the one
    /// after: j = 3 gives 2006 for Dialog_Right and 2007 for Dialog_Left. The pairs must therefore
    /// follow the order of Stages.All, and a talking stage inserted there moves the keys of those
    /// behind it. Of the tutorial's lines, 2100 and 2102 go to Dialog_Right and 2101 to
    /// Dialog_Left.
    /// </summary>
    public static readonly (int key, string[] text)[] Lines =
    {
        (2000, new[] { "Warm up those fingers!", "손가락 풀었지?", "指の準備はいい？", "手指热身好了吗？", "手指熱身好了嗎？" }),
        (2001, new[] { "Ready when you are!", "언제든 준비됐어!", "いつでもいけるよ！", "随时准备好了！", "隨時準備好了！" }),
        (2002, new[] { "The rain keeps the beat for us.", "빗소리가 박자를 맞춰 주네.", "雨がリズムを刻んでるね。", "雨声在替我们打拍子。", "雨聲在替我們打拍子。" }),
        (2003, new[] { "Then I'll dance between the drops!", "그럼 빗방울 사이로 춤출게!", "じゃあ雨粒の間で踊るよ！", "那我就在雨滴间跳舞！", "那我就在雨滴間跳舞！" }),
        (2004, new[] { "Feel that disco shine?", "디스코 불빛 느껴져?", "ディスコの輝き、感じる？", "感受到迪斯科的光芒了吗？", "感受到迪斯可的光芒了嗎？" }),
        (2005, new[] { "I'm the one shining tonight!", "오늘 밤 빛나는 건 나야!", "今夜輝くのは私！", "今晚闪耀的是我！", "今晚閃耀的是我！" }),
        (2006, new[] { "Keep it smooth, keep it warm.", "부드럽게, 따뜻하게.", "なめらかに、あたたかく。", "保持顺滑，保持温暖。", "保持順滑，保持溫暖。" }),
        (2007, new[] { "Smooth is my middle name.", "부드러움은 내 특기지.", "なめらかさなら任せて。", "顺滑可是我的拿手好戏。", "順滑可是我的拿手好戲。" }),
        (2008, new[] { "The tide is rising. Can you keep up?", "물결이 거세진다. 따라올 수 있어?", "潮が満ちてきた。ついてこれる？", "潮水涨起来了，你跟得上吗？", "潮水漲起來了，你跟得上嗎？" }),
        (2009, new[] { "Watch me ride the wave!", "내가 파도 타는 거 봐!", "波に乗るところを見てて！", "看我乘风破浪！", "看我乘風破浪！" }),
        (2010, new[] { "Hear the signal in the sand?", "모래 속 신호가 들려?", "砂の中の合図が聞こえる？", "听到沙中的信号了吗？", "聽到沙中的訊號了嗎？" }),
        (2011, new[] { "Loud and clear!", "아주 또렷하게!", "はっきり聞こえる！", "清清楚楚！", "清清楚楚！" }),
        (2012, new[] { "Welcome to the velvet room.", "벨벳 룸에 온 걸 환영해.", "ベルベットルームへようこそ。", "欢迎来到天鹅绒之屋。", "歡迎來到天鵝絨之屋。" }),
        (2013, new[] { "Nice place. Let's make it louder.", "멋진 곳이네. 더 신나게 가자.", "いい所だね。もっと盛り上げよう。", "地方不错，再热闹点吧。", "地方不錯，再熱鬧點吧。" }),
        (2014, new[] { "The horizon is burning!", "지평선이 불타고 있어!", "地平線が燃えてる！", "地平线在燃烧！", "地平線在燃燒！" }),
        (2015, new[] { "So am I. Don't blink!", "나도 그래. 눈 깜빡이지 마!", "私もね。まばたき禁止！", "我也是。别眨眼！", "我也是。別眨眼！" }),
        (2016, new[] { "Thunder waits for no one.", "천둥은 누구도 기다리지 않아.", "雷は誰も待ってくれない。", "雷声不等人。", "雷聲不等人。" }),
        (2017, new[] { "Good, I don't wait either!", "좋아, 나도 안 기다려!", "いいね、私も待たない！", "很好，我也不等！", "很好，我也不等！" }),
        (2100, new[] { "Watch my notes first. I'll show you how!", "먼저 내 노트를 봐. 시범을 보여 줄게!", "まずは私のお手本を見てね！", "先看我的音符，我来示范！", "先看我的音符，我來示範！" }),
        (2101, new[] { "Then I tap when the note lands!", "그다음 노트가 닿을 때 내가 탭!", "次はノートが着いたら私がタップ！", "然后音符落下时我来点！", "然後音符落下時我來點！" }),
        (2102, new[] { "Two for me, three for you. Keep going!", "나 둘, 너 셋. 계속 가자!", "私が２つ、あなたが３つ。その調子！", "我两个，你三个。继续！", "我兩個，你三個。繼續！" }),
    };
}
