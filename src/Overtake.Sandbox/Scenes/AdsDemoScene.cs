/*
 * Builds a small menu that calls the ad and store managers and shows their state as text. Build
 * makes the camera, whichever managers are missing, the overlays and the widgets, then hands the
 * banner button, the labels and the start state to an AdsDemo component on the button panel. The
 * buttons act on the managers' static instances. AdsDemo polls those same instances every frame,
 * so its text follows a change whichever way it came about. With a start state set, it also runs
 * one coroutine that waits until the needed service is ready and then opens that state.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Overtake.Game.Foundation;
using Overtake.Game.Scenes;
using Overtake.Game.Services;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using Overtake.Platform.UI;

namespace Overtake.Sandbox.Scenes;

/// <summary>
/// A test bench for the ads and store overlays: buttons for the banner, an interstitial, a rewarded ad worth
/// 2000 and a 50 000 coins pack, and the balance. It creates whichever managers are missing, so it also runs
/// on its own.
/// For screenshots the environment variable OVERTAKE_ADSDEMO opens one state as soon as the service is
/// ready: "banner", "interstitial", "rewarded", "rewarded-confirm" (the early-close question up) or "store",
/// e.g. OVERTAKE_ADSDEMO=rewarded xvfb-run -a dotnet run --project src/Overtake -- --scene AdsDemo
/// --screenshot /tmp/r.png --frames 60 --data-dir /tmp/adsdemo (a scratch data folder keeps the coins
/// the demo earns out of the real save). About 1100 frames into a rewarded ad show its earned state.
/// </summary>
public static class AdsDemoScene
{
    public const int BuildIndex = 24;
    public const string Name = "AdsDemo";
    public const string StateVariable = "OVERTAKE_ADSDEMO";

    /// <summary>The state to open at once (set from <see cref="StateVariable"/> by the executable's test hooks).</summary>
    public static string? StartState { get; set; }

    /// <summary>
    /// Passes Build as a delegate, so registering makes no objects; they come when the scene is
    /// built.
    /// </summary>
    public static void Register() => SceneLoader.Register(BuildIndex, Name, Build);

    public static void Build(Scene scene)
    {
        SceneParts.MainCamera(new Color(0.14f, 0.16f, 0.2f));

        // Asking Alive instead of only comparing with null also replaces a manager whose object
        // was destroyed while the static field still refers to it. A living one is kept, and with
        // it the balance it holds. The three checks below follow the same rule.
        if (!EngineObject.Alive(MoneySystem.instance))
        {
            new GameObject("MoneySystem").AddComponent<MoneySystem>();
        }

        if (!EngineObject.Alive(AnalyticsManager.instance))
        {
            new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        }

        if (!EngineObject.Alive(PurchaseManagerIAP.instance))
        {
            new GameObject("PurchaseManagerIAP").AddComponent<PurchaseManagerIAP>();
        }

        if (!EngineObject.Alive(AdsManager.instance))
        {
            new GameObject("AdsManager").AddComponent<AdsManager>();
        }

        ServiceOverlays.Create();

        Canvas canvas = UiFactory.Canvas("Canvas");
        Transform root = canvas.Transform;
        Label title = UiFactory.Label(root, "Title", "<size=56>Ads and store</size>\n<color=#8FA3BF>the local stand-ins of the ad network and the store</color>", 34f);
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(1000f, 140f), new Vector2(60f, -160f));

        Image panel = UiFactory.Image(root, "Buttons", UiFactory.PanelColor);
        panel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(560f, 560f), new Vector2(60f, -330f));
        // The fields are filled in only after the component is added. That works because their
        // readers, Start and Update, run after Build; an Awake added to AdsDemo would still find
        // them null.
        var demo = panel.GameObject.AddComponent<AdsDemo>();

        demo.banner = AddButton(panel.Transform, "Banner", "Show banner", 0);
        demo.banner.OnClick.AddListener(demo.ToggleBanner);
        // The lambdas look the manager up at the press, not while building, so they reach the
        // current instance and do nothing when there is none.
        AddButton(panel.Transform, "Interstitial", "Interstitial", 1).OnClick.AddListener(() => AdsManager.instance?.ShowInterstitional());
        AddButton(panel.Transform, "Rewarded", "Rewarded 2000", 2).OnClick.AddListener(() => AdsManager.instance?.ShowReward(RewardedPrizeType.money2000));
        AddButton(panel.Transform, "Buy", "Buy 50 000 coins", 3).OnClick.AddListener(() => PurchaseManagerIAP.instance?.BuyProduct("50000_money"));

        demo.balance = UiFactory.Label(root, "Balance", string.Empty, 48f);
        demo.balance.RectTransform.Place(new Vector2(0f, 1f), new Vector2(800f, 70f), new Vector2(680f, -340f));
        demo.status = UiFactory.Label(root, "Status", string.Empty, 30f, TextAnchor.UpperLeft);
        demo.status.Color = new Color(0.7f, 0.74f, 0.8f);
        demo.status.RectTransform.Place(new Vector2(0f, 1f), new Vector2(800f, 200f), new Vector2(680f, -430f));
        // Copied once, so StartState has to be set before the scene is built. It isn't cleared
        // here: building the scene again opens the same state again.
        demo.startState = StartState;
    }

    private static Button AddButton(Transform parent, string name, string text, int row)
    {
        Button b = UiFactory.Button(parent, name, text, 34f);
        // Buttons 96 high at steps of 128 leave 32 between them: rows 0 to 3 sit at -40, -168,
        // -296 and -424. A fifth would land at -552 and no longer fit the panel's 560, so a new
        // row needs a taller panel.
        b.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(480f, 96f), new Vector2(0f, -40f - (row * 128f)));
        return b;
    }

    /// <summary>Keeps the balance and the readiness lines current and opens the asked-for state.</summary>
    private sealed class AdsDemo : Behaviour
    {
        public Button? banner;
        public Label? balance;
        public Label? status;
        public string? startState;

        /// <summary>
        /// Groups digits by threes with a space whatever the machine's culture: 50000 with "N0"
        /// gives "50 000", as on the buy button.
        /// </summary>
        private static readonly NumberFormatInfo Spaced = new() { NumberGroupSeparator = " ", NumberGroupSizes = new[] { 3 } };

        /// <summary>
        /// Decides by the view's own visibility instead of a flag kept here, so it stays right when
        /// the banner was opened by the start state. The caption isn't touched, as Update sets it.
        /// Without a banner view a press does nothing.
        /// </summary>
        public void ToggleBanner()
        {
            AdsManager? ads = AdsManager.instance;
            if (ads?.bannerView == null)
            {
                return;
            }

            if (ads.bannerView.Visible)
            {
                ads.StopBanner();
            }
            else
            {
                ads.ShowBanner();
            }
        }

        protected override void Start()
        {
            if (!string.IsNullOrEmpty(startState))
            {
                StartCoroutine(Open(startState));
            }
        }

        protected override void Update()
        {
            AdsManager? ads = AdsManager.instance;
            // With no living money manager the balance reads 0 instead of failing.
            int money = MoneySystem.instance != null && Alive(MoneySystem.instance) ? MoneySystem.instance.GetBalance() : 0;
            balance!.Text = "Balance: <color=#FFD24A>" + money.ToString("N0", Spaced) + "</color>";
            bool bannerOn = ads?.bannerView?.Visible ?? false;
            banner!.GetComponentInChildren<Label>(true)!.Text = bannerOn ? "Hide banner" : "Show banner";
            string Ready(bool r) => r ? "<color=#52D977>ready</color>" : "loading…";
            // A missing manager counts as not ready: the null results fall back to false, and
            // comparing the nullable answer with true does the same for the store.
            status!.Text = "Interstitial: " + Ready(ads?.CanShowInterstitional() ?? false)
                + "\nRewarded: " + Ready(ads?.CanShowRewarded() ?? false)
                + "\nStore: " + (PurchaseManagerIAP.instance?.IsInitialized() == true ? "<color=#52D977>ready</color>" : "starting…");
        }

        private IEnumerator Open(string state)
        {
            AdsManager? ads = AdsManager.instance;
            // The wait tests the local taken above, which is never read again. The ads manager
            // must therefore exist before Start runs, which Build sees to; with null there the
            // wait would not end.
            yield return new WaitUntil(() => ads != null && ads.manager != null);
            switch (state)
            {
                case "banner":
                    ads!.ShowBanner();
                    break;
                case "interstitial":
                    // The show call is made once, so it has to wait until an ad can be shown.
                    yield return new WaitUntil(() => ads!.CanShowInterstitional());
                    ads!.ShowInterstitional();
                    break;
                case "rewarded":
                // Both states open the same ad; only this one goes on to press the close button.
                case "rewarded-confirm":
                    yield return new WaitUntil(() => ads!.CanShowRewarded());
                    ads!.ShowReward(RewardedPrizeType.money2000);
                    if (state == "rewarded-confirm")
                    {
                        // Gives the overlay a frame to come up before its close button is pressed.
                        yield return null;
                        ServiceOverlays.instance?.Ads.CloseButton.Press();
                    }

                    break;
                case "store":
                    // The store starts up separately from the ads, so the wait above says nothing
                    // about it.
                    yield return new WaitUntil(() => PurchaseManagerIAP.instance?.IsInitialized() == true);
                    PurchaseManagerIAP.instance!.BuyProduct("50000_money");
                    break;
                // Matching is exact and case-sensitive, so "Banner" ends here. The scene stays
                // usable through its buttons.
                default:
                    Log.Error($"{StateVariable}={state}: unknown state, use banner, interstitial, rewarded, rewarded-confirm or store");
                    break;
            }
        }
    }
}
