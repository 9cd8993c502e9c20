using Cobbleway.Engine;
using Halvex.Ads;

namespace Halvex.Cobbleway;

/// <summary>
/// Review scenes for the rewards and the guide: the main scene of a new game with one of them
/// opened a moment after the start, so each can be looked at (and screenshotted) on its own.
/// Start one with COBBLEWAY_SCENE, for example COBBLEWAY_SCENE=Preview.Welcome.
/// </summary>
public static class RewardsPreview
{
    public const string Prefix = "Preview.";
    public static readonly string[] Names = { "RandomGift", "GiftConfirm", "FreeGift", "Welcome", "Rating", "Video", "Guide", "GiftOffer" };

    public static void Register(World world, DesignData data)
    {
        foreach (string name in Names)
        {
            string what = name;
            world.RegisterScene(Prefix + name, w =>
            {
                MainScene.Build(w, data);
                MainScene.Parts parts = MainScene.Current(w)!;
                if (what == "GiftOffer")
                {
                    // An offer within a couple of seconds instead of minutes.
                    parts.giftController.gameSettings = new GameSettings { minRandomGiftTime = 1, maxRandomGiftTime = 2, giftWaitingTime = 60 };
                }
                var driver = new SceneObject(w, "RewardsPreview").AddComponent<Driver>();
                driver.what = what;
                driver.data = data;
            });
        }
    }

    sealed class Driver : Component
    {
        public string what = "";
        public DesignData data = null!;
        int frames;
        bool done;

        protected override void Start()
        {
            AdManagerFactory.GetAdManager().Init();
        }

        protected override void Update()
        {
            if (done || ++frames < 30) return;
            MainScene.Parts? parts = MainScene.Current(world);
            if (parts == null) return;
            // Waits for a video, so the popups show their video buttons as a player would see them.
            if (!AdManagerFactory.GetAdManager().IsRewardedVideoAvailable() && what != "Guide" && what != "Rating") return;
            if (what != "Guide") EventManager.GetEventObject<GuideHide>().Invoke();
            EffectMaster? gift = null, coins = null;
            foreach (EffectMaster m in data.Gifts.rewardMasters)
            {
                if (gift == null && m.CostType == CostType.RewardedAd) gift = m;
                if (coins == null && m.EffectType == EffectType.MoneyByCPS) coins = m;
            }
            switch (what)
            {
                case "RandomGift":
                    if (gift != null) parts.randomGiftPopup.Show(Item(gift), RandomGiftState.ShowPopup);
                    break;
                case "GiftConfirm":
                    if (gift != null) parts.randomGiftPopup.Show(Item(gift), RandomGiftState.Receiving);
                    break;
                case "FreeGift":
                    parts.gameManager.HandleHouseCPSUpdated(12.5);
                    if (coins != null) parts.freeGiftPopup.Show(Item(coins));
                    break;
                case "Welcome":
                    parts.welcomePopup.ShowPopup(12345.67);
                    break;
                case "Rating":
                    parts.ratingPopup.Show();
                    break;
                case "Video":
                    AdManagerFactory.GetAdManager().ShowPrestige();
                    break;
                case "Guide":
                    EventManager.GetEventObject<GuideShow>().Invoke();
                    EventManager.GetEventObject<GuideUpdate>().Invoke(GuideController.GUIDE_TEXT_PICK_UP);
                    parts.stations[0].GetTransportController(1)?.guideHandObject?.SetActive(true);
                    break;
            }
            done = true;
        }

        static RewardItem Item(EffectMaster m) => new() { rewardId = m.Id, rewardMaster = m };
    }
}
