using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

public partial class GameDataManager
{
    public partial class GameCloudData
    {
        /// <summary>Stamps an ad cooldown slot with the network clock's now and saves.</summary>
        public void SetRewardTime(int index)
        {
            if (_rewardTimeStr == null || index < 0 || index >= _rewardTimeStr.Length)
            {
                GameDataFiles.LogOutOfRange(nameof(SetRewardTime), index, _rewardTimeStr?.Length ?? 0);
                return;
            }
            _rewardTimeStr[index] = DateTimeText.Write(GetNetworkTime.Existing()?.currentTime ?? DateTime.Now);
            SaveData();
        }

        /// <summary>Asks for a rewarded ad; <paramref name="adsRewardCallback"/> runs once it has been watched.</summary>
        public void SetAds(Action? adsRewardCallback)
        {
            var clock = GetNetworkTime.Existing();
            if (clock == null)
            {
                Debug.LogWarning("No network clock: the rewarded ad cannot be shown.");
                return;
            }
            clock.VideoAds(adsRewardCallback, null);
        }

        /// <summary>Locks <paramref name="button"/> while every ad cools down; redraws it unlocked when one is ready.</summary>
        public void SetAdsRemainTime(Button? button)
        {
            if (button == null) return;
            var clock = GetNetworkTime.Existing();
            if (clock == null || clock.RemainAdsTime() != null)
            {
                button.interactable = false;
                return;
            }
            if (!button.gameObject.activeSelf) return;
            button.gameObject.SetActive(false);
            button.interactable = true;
            button.gameObject.SetActive(true);
        }
    }
}
