namespace Vantrelle;

public partial class GameDataManager
{
    /// <summary>
    /// The settings record, saved as "vantrelleBase.bin". Field order is the file's member order.
    /// Every setter stores its value and rewrites the whole file before it returns.
    /// </summary>
    public class GameBaseLocalData
    {
        public bool _isAutoLogin;
        /// <summary>0 English, 1 Korean, 2 Japanese, 3 Chinese Simplified, 4 Chinese Traditional.</summary>
        public int _Lang;
        public bool _isBgm;
        public bool _isEffect;
        public bool _isVibration;
        public bool _tutorial;
        public int _tutorialStep;
        public bool _reviewWrite;

        public bool AutoLogin
        {
            get => _isAutoLogin;
            set { _isAutoLogin = value; SaveLocal(); }
        }

        public int Lang
        {
            get => _Lang;
            set { _Lang = value; SaveLocal(); }
        }

        public bool BGMOn
        {
            get => _isBgm;
            set { _isBgm = value; SaveLocal(); }
        }

        /// <summary>Reads true outside the shipped game (the editor), whatever is stored.</summary>
        public bool VibrationOn
        {
            get => isEditor || _isVibration;
            set { _isVibration = value; SaveLocal(); }
        }

        /// <summary>Reads true outside the shipped game (the editor), whatever is stored.</summary>
        public bool EffectOn
        {
            get => isEditor || _isEffect;
            set { _isEffect = value; SaveLocal(); }
        }

        public int TutorialStep
        {
            get => _tutorialStep;
            set { _tutorialStep = value; SaveLocal(); }
        }

        public bool ReviewWrite
        {
            get => _reviewWrite;
            set { _reviewWrite = value; SaveLocal(); }
        }

        public void LoadLocal() => GameDataFiles.LoadSettings();

        /// <summary>Writes the class-level settings record.</summary>
        public void SaveLocal() => GameDataFiles.SaveSettings();
    }
}
