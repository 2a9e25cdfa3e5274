using HexDerby.Engine.UI;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.Core;
using HexDerby.Game.Model;

namespace HexDerby.Game.UI;

// The shop's rewarded video for coins.
public sealed partial class MenuScreen
{
    internal Button? adButton;
    /// <summary>Shows the shop video's coin prize.</summary>
    internal Text? adPrizeText;

    private RewardedVideoRequest? shopVideo;

    // made at the first tap; it outlives a hide of the menu, so a video sat through still pays
    private RewardedVideoRequest ShopVideo => shopVideo ??=
        new RewardedVideoRequest(AdsPlacement.ShopRewardedVideo, watched: OnShopVideoWatched, closedEarly: ShopVideoEnded, noVideo: OnNoShopVideo);

    private void AdButtonOnClick()
    {
        if (adButton is not null)
        {
            adButton.Interactable = false;
        }
        ShopVideo.Start();
        SoundManager.Instance?.PlayClick();
    }

    /// <summary>A status of the ad service as the shop's video takes it.</summary>
    internal void AdvertisementOnOnRewardedVideo(AdsStatus status) => ShopVideo.OnRewardedVideo(status);

    private void OnShopVideoWatched()
    {
        ShopVideoEnded();
        if (meta is not null && config is not null)
        {
            var player = meta.Player;
            player.ShopRewardedVideosWatched++;
            player.SoftMoney = Player.AddCoins(player.SoftMoney, config.RewardedVideoShopPrize);
            SoundManager.Instance?.CollectCoins();
            player.Save();
        }
    }

    private void OnNoShopVideo()
    {
        ShopVideoEnded();
        if (IsActiveAndEnabled)
        {
            NoAdPopup.Open();
        }
    }

    private void ShopVideoEnded()
    {
        if (adButton is not null)
        {
            adButton.Interactable = true;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        shopVideo?.Cancel();
    }
}
