using System.Numerics;

namespace Vantrelle;

public partial class GameDataManager
{
    /// <summary>
    /// The progress record, saved as "vantrelleData.bin" and copied to the cloud saved game on first clears.
    /// Field order is the file's member order.
    /// </summary>
    public partial class GameCloudData
    {
        public const int NottyCount = 50;

        public string _userId;
        public long[] _highScoreStageData;
        public int[] _trophyLevel;
        public bool[] _stageClear;
        public bool[] _notty;
        public float[] _playerLastPos;
        public bool _stageEnd;
        public bool _stageOpen;
        /// <summary>Start of the network clock's three-minute timer as ISO round-trip text; null until set.</summary>
        public string? _dateTime3MinuteStr;
        /// <summary>One ISO round-trip text per ad cooldown slot; null until the ad scheduler sets it up.</summary>
        public string?[]? _rewardTimeStr;

        public GameCloudData()
        {
            _userId = "";
            _highScoreStageData = new long[PlayerGameInfo.stageMax];
            _trophyLevel = new int[PlayerGameInfo.stageMax];
            _stageClear = new bool[PlayerGameInfo.stageMax];
            _notty = new bool[NottyCount];
            _playerLastPos = new float[3];
            _dateTime3MinuteStr = null;
            _rewardTimeStr = null;
        }

        public string UserId
        {
            get => _userId;
            set { _userId = value ?? ""; SaveData(); }
        }

        /// <summary>Reads the progress file at once; the name is historical, nothing waits.</summary>
        public void LoadDataAsync() => GameDataFiles.LoadProgress(this);

        /// <summary>Writes the class-level progress record (not necessarily this object).</summary>
        public void SaveData() => GameDataFiles.SaveProgress();

        public void SetNotty(int itemNumber, bool isValue)
        {
            if (itemNumber < 0 || itemNumber >= _notty.Length)
            {
                GameDataFiles.LogOutOfRange(nameof(SetNotty), itemNumber, _notty.Length);
                return;
            }
            _notty[itemNumber] = isValue;
            SaveData();
        }

        public bool GetNotty(int itemNumber) =>
            itemNumber >= 0 && itemNumber < _notty.Length && _notty[itemNumber];

        public void SetPlayerLastPos(Vector3 pos)
        {
            if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(pos.Z))
            {
                GameDataFiles.LogWarning($"SetPlayerLastPos: ignored a position that is not finite ({pos}).");
                return;
            }
            _playerLastPos = new[] { pos.X, pos.Y, pos.Z };
            SaveData();
        }

        public Vector3 GetPlayerLastPos() => new(_playerLastPos[0], _playerLastPos[1], _playerLastPos[2]);

        public void SetStageClearAndHighScore(int stageIndex, bool value, int trophyLevel, long score) =>
            ProgressStore.SetStageClearAndHighScore(this, stageIndex, value, trophyLevel, score);

        public void SetHighScoreStageData(int stageIndex, int trophyLevel, long value) =>
            ProgressStore.SetHighScoreStageData(this, stageIndex, trophyLevel, value);

        public void SetStageClear(int stageIndex, bool value)
        {
            if (!CheckStageIndex(nameof(SetStageClear), stageIndex)) return;
            if (!_stageClear[stageIndex]) _notty[0] = true;
            _stageClear[stageIndex] = value;
            SaveData();
        }

        public long GetHighScoreStageData(int stageIndex) =>
            CheckStageIndex(nameof(GetHighScoreStageData), stageIndex) ? _highScoreStageData[stageIndex] : 0;

        public int GetTrophyLevelData(int stageIndex) =>
            CheckStageIndex(nameof(GetTrophyLevelData), stageIndex) ? _trophyLevel[stageIndex] : 0;

        /// <summary>A negative index counts as cleared (the stage before the first one).</summary>
        public bool GetStageClear(int stageIndex)
        {
            if (stageIndex < 0) return true;
            return CheckStageIndex(nameof(GetStageClear), stageIndex) && _stageClear[stageIndex];
        }

        public bool GetStageEnd() => _stageEnd;

        /// <summary>Clears the flag without saving.</summary>
        public void SetStageEnd() => _stageEnd = false;

        public bool GetStageOpen() => _stageOpen;

        public void SetStageOpen()
        {
            _stageOpen = true;
            SaveData();
        }

        public void CheckAutoLogin() => ProgressStore.CheckAutoLogin(this);

        public void SignIn(Action<bool>? onComplete) => ProgressStore.SignIn(onComplete);

        public void SignOut() => ProgressStore.SignOut();

        public void SetLeaderBoardScore(int stageIndex, long value) => ProgressStore.SetLeaderBoardScore(stageIndex, value);

        public void GetLeaderBoardScore(int stageIndex, long value) { }

        public void GetLeaderboard() => ProgressStore.GetLeaderboard();

        public Task GoogleSaveData() => ProgressStore.GoogleSaveData();

        public Task GoogleLoadData() => ProgressStore.GoogleLoadData();

        /// <summary>
        /// Index guard for the per-stage arrays: an index past the catalogue is logged and touches nothing.
        /// Negative indexes are the callers' business (see GetStageClear).
        /// </summary>
        internal bool CheckStageIndex(string member, int stageIndex)
        {
            int size = Math.Min(PlayerGameInfo.stageMax, Math.Min(_highScoreStageData.Length,
                Math.Min(_trophyLevel.Length, _stageClear.Length)));
            if (stageIndex >= 0 && stageIndex < size) return true;
            GameDataFiles.LogOutOfRange(member, stageIndex, PlayerGameInfo.stageMax);
            return false;
        }
    }
}
