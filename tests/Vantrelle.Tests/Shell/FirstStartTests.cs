/*
 * Runs the settings load against a temporary data folder and checks which language results and
 * what the file then holds. BuildResolver must come before LoadLocal, because the load applies the
 * language through the resolver's tables. The last test covers the sound and vibration settings,
 * whose read value also depends on GameDataManager.isEditor.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Tests.Shell;

/// <summary>The settings record's start: the system language picked on a first start, a stored one applied later.</summary>
[Collection("Shell")]
public class FirstStartTests
{
    /// <summary>
    /// Fills the table slots in the order of TableNames. The stored language number follows the
    /// same order, for example 1 for Korean and 2 for Japanese.
    /// </summary>
    private static void BuildResolver()
    {
        var resolver = new GameObject("LangResolver").AddComponent<LangResolver>();
        for (int i = 0; i < LangResolver.TableNames.Length; i++)
            resolver.langText[i] = Resources.Load<TextAsset>("Lang/" + LangResolver.TableNames[i]);
    }

    /// <summary>
    /// German has no table of its own, so it stands for the fallback: number 0 is stored and
    /// English is used.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Japanese, 2, "はじめの一歩")]
    [InlineData(SystemLanguage.Korean, 1, "첫걸음")]
    [InlineData(SystemLanguage.ChineseSimplified, 3, "第一步")]
    [InlineData(SystemLanguage.ChineseTraditional, 4, "第一步")]
    [InlineData(SystemLanguage.German, 0, "First Steps")]
    public void First_start_picks_the_system_language_and_writes_the_settings_file_byte_for_byte(SystemLanguage system, int lang, string stageName)
    {
        using var f = new ShellDataFolder();
        Application.systemLanguage = system;
        BuildResolver();
        GameDataManager.baseLocalData.LoadLocal();
        GameDataManager.cloudData.LoadDataAsync();
        Assert.Equal(SaveFileTests.SettingsText(lang), f.Read(f.SettingsFile));
        Assert.Equal(SaveFileTests.FirstStartProgress, f.Read(f.ProgressFile));
        Assert.Equal(stageName, LangResolver.GetLangStr(LangKeys.StageName(0)));
        Assert.Equal(lang == 0 ? SystemLanguage.English : system, LangResolver.Language);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_stored_language_outside_the_tables_leaves_the_language_as_it_was()
    {
        using var f = new ShellDataFolder();
        // The five tables have the numbers 0 to 4, so 7 matches none. The load keeps the 7 in the
        // record but does not touch the active language.
        File.WriteAllText(f.SettingsFile, SaveFileTests.SettingsText(7));
        BuildResolver();
        // Korean is neither the fallback nor table 7, so finding it afterwards shows that the load
        // did not reset the language to English.
        LangResolver.Language = SystemLanguage.Korean;
        GameDataManager.baseLocalData.LoadLocal();
        Assert.Equal(SystemLanguage.Korean, LangResolver.Language);
        Assert.Equal(7, GameDataManager.baseLocalData.Lang);
        Assert.Equal(SaveFileTests.SettingsText(7), f.Read(f.SettingsFile));   // read, not rewritten
    }

    [Fact]
    public void A_stored_language_is_applied_when_the_settings_load()
    {
        using var f = new ShellDataFolder();
        File.WriteAllText(f.SettingsFile, SaveFileTests.SettingsText(2));
        BuildResolver();
        GameDataManager.baseLocalData.LoadLocal();
        Assert.Equal(SystemLanguage.Japanese, LangResolver.Language);
        Assert.Equal("ワン", LangResolver.GetLangStr(303));
        Assert.Contains(f.Host.Messages(LogLevel.Info), m => m.StartsWith("Loading ", StringComparison.Ordinal) && m.EndsWith("vantrelleBase.bin", StringComparison.Ordinal));
    }

    [Fact]
    public void Outside_the_shipped_game_sound_and_vibration_read_as_on()
    {
        using var f = new ShellDataFolder();
        BuildResolver();
        var go = new GameObject("GameDataManager");
        // The object stays inactive while the field is set, so isNotEditor is already true when
        // the component wakes on activation.
        go.SetActive(false);
        var manager = go.AddComponent<GameDataManager>();
        manager.isNotEditor = true;
        go.SetActive(true);
        GameDataManager.baseLocalData.EffectOn = false;
        GameDataManager.baseLocalData.VibrationOn = false;
        Assert.False(GameDataManager.baseLocalData.EffectOn);
        Assert.False(GameDataManager.baseLocalData.VibrationOn);

        // From here only the flag differs: both settings now read as true, while the file still
        // holds the stored false, so the override affects reading and not saving.
        GameDataManager.isEditor = true;   // what a scene object without isNotEditor gives
        Assert.True(GameDataManager.baseLocalData.EffectOn);
        Assert.True(GameDataManager.baseLocalData.VibrationOn);
        Assert.Contains("\"_isEffect\":false", f.Read(f.SettingsFile));
    }
}
