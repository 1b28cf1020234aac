/*
 * Builds and drives the screens around a timed challenge: the opening dialog, the countdown, the
 * texts of the more-time offer, the victory reward and the leave-or-stay menu. Each screen's
 * static Create builds its widgets under a parent and leaves the root inactive, so the root's
 * active state alone records whether the screen is up. The intro's start button hides the intro
 * and calls Begin on the countdown it was created with, which then steps itself from Update until
 * it reaches zero. The victory screen pays out through Currencies and SaveLoad, then hands control
 * back to the current level after a delay. The exit menu decides nothing itself and only calls the
 * callbacks assigned to it.
 */
using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Tweens;
using Orrowin.Engine.Ui;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.ui;
using static Orrowin.levels.hud.HudWidgets;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.levels.hud;

/// <summary>
/// The dialog a challenge level opens with: what to make, how many, and the time to beat. Its start button
/// hides it and starts the 3-2-1 countdown; the level (and with it the clock) holds while it shows.
/// </summary>
public sealed class Component_WUI_ModalChallengeIntro : Component
{
    public UiLabel? Title, Make, ItemTargetCount, TimeLimit;
    public UiImage? ItemTarget;
    public UiButton? StartButton;
    /// <summary>
    /// May be null, in which case StartLevel hides the intro and no countdown runs.
    /// </summary>
    public Component_WUI_ModalChallengeCountdown? ModalCountdown;

    public bool Showing => SceneObject.ActiveSelf;

    /// <summary>
    /// The countdown has to exist first, because the start button's handler reaches it through the
    /// field set here.
    /// </summary>
    public static Component_WUI_ModalChallengeIntro Create(GameHost host, SceneObject parent, Component_WUI_ModalChallengeCountdown countdown)
    {
        var root = new SceneObject(host, "ModalChallengeIntro", parent);
        root.AddComponent(new Component_WUI_IsModal());
        root.AddComponent(new UiPanel { Color = new Color(30, 36, 58, 245), CornerRadius = 16f, RaycastTarget = true }).SetCentered(460f, 360f);
        Component_WUI_ModalChallengeIntro intro = root.AddComponent(new Component_WUI_ModalChallengeIntro { ModalCountdown = countdown });
        intro.Title = HudWidgets.Label(host, root, "Title", "", 32f, HudWidgets.k_goldColor);
        intro.Title.SetRect(20f, 16f, 420f, 44f);
        intro.Make = HudWidgets.Label(host, root, "Make", "", 22f, HudWidgets.k_textColor);
        intro.Make.SetRect(20f, 66f, 420f, 32f);
        intro.ItemTarget = new SceneObject(host, "ItemTarget", root).AddComponent(new UiImage { RaycastTarget = false });
        intro.ItemTarget.SetRect(150f, 104f, 96f, 96f);
        intro.ItemTargetCount = HudWidgets.Label(host, root, "ItemTargetCount", "", 30f, HudWidgets.k_textColor);
        intro.ItemTargetCount.SetRect(252f, 130f, 100f, 44f);
        intro.TimeLimit = HudWidgets.Label(host, root, "TimeLimit", "", 26f, new Color(140, 230, 120));
        intro.TimeLimit.SetRect(20f, 214f, 420f, 40f);
        intro.StartButton = new SceneObject(host, "ChallengeIntroStart", root).AddComponent(new UiButton
        {
            Text = ScriptLocalization.Get("Script/Challenge_Start_Button"),
            FontSize = 26f,
            Color = DialogTemplates.k_greenButtonColor,
            CornerRadius = 10f,
        });
        intro.StartButton.SetRect(130f, 276f, 200f, 60f);
        intro.StartButton.Clicked += _ => intro.StartLevel();
        root.SetActive(false);
        return intro;
    }

    /// <summary>Fills the dialog for the tier to play and shows it.</summary>
    public void Init(LevelData data, ChallengeLevelData tier)
    {
        SetText(Title, ScriptLocalization.Get("Script/Challenge_Start_Goal"));
        SetText(Make, ScriptLocalization.Get("Script/Challenge_Start_Make"));
        if (ItemTarget != null)
        {
            // An empty prefab name becomes a null sprite, so the image is never asked for a
            // picture with an empty name.
            ItemTarget.Sprite = data.LevelCompletion_PrefabName.Length > 0 ? data.LevelCompletion_PrefabName : null;
        }
        // An amount of 5 reads "x5"; the invariant culture keeps the digits the same in every
        // locale.
        SetText(ItemTargetCount, string.Format(CultureInfo.InvariantCulture, "x{0}", data.LevelCompletion_PrefabAmount));
        SetText(TimeLimit, Component_WUI_LevelTimer.FormatTimeSpan(tier.TimeLimit));
        SceneObject.SetActive(true);
    }

    /// <summary>The start button: the intro goes and the countdown begins (it waits out a tip or cinematic on screen).</summary>
    public void StartLevel()
    {
        // A press that arrives when the dialog is already hidden is dropped; otherwise it would
        // call Begin again and put a running countdown back to 3.
        if (!SceneObject.ActiveSelf)
        {
            return;
        }
        SceneObject.SetActive(false);
        ModalCountdown?.Begin();
    }
}

/// <summary>
/// "3!", "2!", "1!" a second apart, then "Go!" and gone in the same frame. It never advances while a tutorial
/// tip (or the start tip's cinematic) is on screen, and the level holds until it is done.
/// </summary>
public sealed class Component_WUI_ModalChallengeCountdown : Component
{
    public const int k_start = 3;
    public const string k_format = "{0}!";

    public UiLabel? CountdownText;
    /// <summary>
    /// The number on screen, going from 3 down to 0; reaching 0 selects the "Go" text and ends the
    /// countdown.
    /// </summary>
    public int m_count = k_start;
    /// <summary>
    /// False from Begin until the first Step that no tip blocks; that Step reveals the text, so
    /// "3!" stays transparent behind a tip.
    /// </summary>
    public bool m_madeVisible;
    /// <summary>
    /// Measures one count at a time and is set back to a full second by Begin and after each
    /// number.
    /// </summary>
    private readonly Timer m_timer = new(1f, false);

    /// <summary>Whether a tip is on screen; the level's cinematic by default.</summary>
    public Func<bool> TipShowing = static () => InLevel_UIEventHandler.Current?.QoCinematicController is { IsInCinematic: true };

    /// <summary>The texts shown, in order (for the screen's read-outs and tests).</summary>
    public readonly List<string> Shown = new();

    public bool Running => SceneObject.ActiveSelf;

    public static Component_WUI_ModalChallengeCountdown Create(GameHost host, SceneObject parent)
    {
        var root = new SceneObject(host, "ModalChallengeCountdown", parent);
        root.AddComponent(new Component_WUI_IsModal());
        root.AddComponent<UiRect>().SetCentered(400f, 200f);
        Component_WUI_ModalChallengeCountdown countdown = root.AddComponent<Component_WUI_ModalChallengeCountdown>();
        countdown.CountdownText = HudWidgets.Label(host, root, "CountdownText", "", 120f, HudWidgets.k_goldColor);
        countdown.CountdownText.SetStretch();
        root.SetActive(false);
        return countdown;
    }

    /// <summary>
    /// Restarts from 3 whatever state the last run left, so the same screen serves repeated
    /// attempts.
    /// </summary>
    public void Begin()
    {
        m_count = k_start;
        m_madeVisible = false;
        m_timer.Set(1f);
        // Cleared before SetText, which appends to this list; the other way round the opening "3!"
        // would be lost from the record.
        Shown.Clear();
        SetText(string.Format(CultureInfo.InvariantCulture, k_format, m_count));
        if (CountdownText != null)
        {
            CountdownText.Alpha = 0f;
        }
        SceneObject.SetActive(true);
    }

    /// <summary>
    /// Only supplies the frame time. The logic sits in Step, so a caller can advance the countdown
    /// with a time of its own choosing.
    /// </summary>
    protected override void Update() => Step(Host.Time.DeltaTime);

    public void Step(float dt)
    {
        // Returning before the timer is touched freezes the count as well as delaying the reveal:
        // a tip that appears 0.4 s into "2!" leaves 0.6 s of it still to run.
        if (TipShowing())
        {
            return;
        }
        if (!m_madeVisible)
        {
            m_madeVisible = true;
            if (CountdownText != null)
            {
                CountdownText.Alpha = 1f;
            }
        }
        // With no tip in the way "3!" shows at once, "2!" follows after about 1 s, "1!" after 2 s,
        // and the end comes after 3 s. One Step lowers the count by at most one, however large dt
        // is, so a long frame cannot skip a number.
        m_timer.Update(dt);
        if (m_timer.Done)
        {
            m_timer.Set(1f);
            m_count--;
            SetText(m_count > 0 ? string.Format(CultureInfo.InvariantCulture, k_format, m_count) : ScriptLocalization.Get("Script/Challenge_Start_Go"));
        }
        // Checked in the same Step that wrote the last text, so deactivation does not wait another
        // second. A full run leaves four entries in Shown: three numbers and the "Go" text.
        if (m_count <= 0)
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Every text change goes through here so that Shown stays a complete record, even when there
    /// is no label to write to.
    /// </summary>
    private void SetText(string text)
    {
        Shown.Add(text);
        if (CountdownText != null)
        {
            CountdownText.Text = text;
        }
    }
}

/// <summary>The texts of the offer of more time: the time added and the gem price (a struck-out 50 beside the free badge).</summary>
public static class Component_WUI_ModalBuyTime
{
    /// <summary>
    /// Only fills the crossed-out text of a free offer; a priced offer shows its own gem cost
    /// instead.
    /// </summary>
    public const int k_struckPrice = 50;

    /// <summary>
    /// Picks one of four localized templates by length: 45 s uses the seconds text with 45, 60 s
    /// the single-minute text with 1, 90 s the minutes-and-seconds text with 1 and 30, and 120 s
    /// the plural minutes text with 2.
    /// </summary>
    public static string TimeAddedText(float seconds)
    {
        // Rounding comes before the template is chosen, so 59.6 s becomes 60 and reads as one
        // minute, not as 60 seconds. Negative input counts as 0.
        var span = TimeSpan.FromSeconds(Math.Max(0, Math.Round(seconds)));
        string Fill(string key, params object[] values) => string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get(key), values);
        if (span.TotalSeconds < 60)
        {
            return Fill("Script/GetTime_HowMuch", (int)span.TotalSeconds);
        }
        // The minutes come from TotalMinutes, not the Minutes component, because no template has
        // hours: 3690 s gives 61 and 30, where Minutes would give 1.
        if (span.Seconds != 0)
        {
            return Fill("Script/GetTime_HowMuch_MinutesSeconds", (int)span.TotalMinutes, span.Seconds);
        }
        // Only whole minutes of at least one get here, so an exact 60 is the sole singular case.
        return span.TotalSeconds == 60 ? Fill("Script/GetTime_HowMuch_JustMinute", 1) : Fill("Script/GetTime_HowMuch_JustMinutes", (int)span.TotalMinutes);
    }

    /// <summary>The price, or for the free offer the crossed-out usual price (greyed: the widget kit draws no strike-through).</summary>
    public static string GemCostText(int gemCost) => gemCost == 0
        ? string.Format(CultureInfo.InvariantCulture, QoChallengeLevelController.k_struckPriceFormat, k_struckPrice)
        : gemCost.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Uses the same zero test as GemCostText; the two must agree, or the badge and the crossed-out
    /// price would appear without each other.
    /// </summary>
    public static bool ShowsFreeBadge(int gemCost) => gemCost == 0;
}

/// <summary>
/// The screen of a won challenge: the tier's reward, taken once with OK or twice for its gems, then back to the
/// world map. Either button locks the screen, so a second press grants nothing.
/// </summary>
public sealed class Component_WUI_ChallengeVictory : Component
{
    public const float k_okDelay = 0.5f;
    /// <summary>
    /// Longer than the OK delay, and longer than the 0.2 s slide and the 0.6 s burst, so both
    /// effects have time to finish before the screen hides.
    /// </summary>
    public const float k_doubleDelay = 2.5f;
    /// <summary>
    /// How far each icon moves from the shared home, in opposite directions: from x 220 they end at
    /// 50 and 390, which keeps both 120-wide icons inside the 560-wide panel.
    /// </summary>
    public const float k_doubleSlide = 170f;
    public const float k_doubleSlideSeconds = 0.2f;
    public const string k_doubleParticles = "ParticleRoot_StarSlam";

    public UiImage? DrawnObjectIcon, DoubledDrawnObjectIcon;
    public UiLabel? RewardDescription, RewardSubdescription, TimeElapsedLabel, GemCost;
    public UiButton? OkButton, DoubleButton;
    public SceneObject? DoubleParticleLocator;
    /// <summary>
    /// Set by either button once its reward is granted and cleared by Init, so one showing of the
    /// screen pays out once.
    /// </summary>
    public bool uiLocked;

    /// <summary>
    /// Null until Init; both button handlers and Grant cope with that by granting nothing.
    /// </summary>
    private ChallengeLevelData? m_tier;
    /// <summary>
    /// Where both icons rest before a doubling. The effect moves them away from it, and Init puts
    /// them back.
    /// </summary>
    private Vector2 m_iconHome;

    /// <summary>How many of the reward this screen granted (0 until a button is pressed).</summary>
    public int Granted { get; private set; }

    public bool Showing => SceneObject.ActiveSelf;

    public static Component_WUI_ChallengeVictory Create(GameHost host, SceneObject parent)
    {
        var root = new SceneObject(host, "ChallengeVictory", parent);
        root.AddComponent(new Component_WUI_IsModal());
        root.AddComponent(new UiPanel { Color = new Color(30, 36, 58, 245), CornerRadius = 16f, RaycastTarget = true }).SetCentered(560f, 440f);
        Component_WUI_ChallengeVictory victory = root.AddComponent<Component_WUI_ChallengeVictory>();
        HudWidgets.Label(host, root, "Title", ScriptLocalization.Get("Script/Challenge_Victory_Title"), 32f, HudWidgets.k_goldColor).SetRect(20f, 14f, 520f, 44f);
        victory.DrawnObjectIcon = new SceneObject(host, "DrawnObjectIcon", root).AddComponent(new UiImage { RaycastTarget = false });
        victory.DrawnObjectIcon.SetRect(220f, 66f, 120f, 120f);
        // Read back from the laid-out icon, so a changed rectangle above carries over to the reset
        // and to the slide.
        victory.m_iconHome = victory.DrawnObjectIcon.Position;
        victory.DoubledDrawnObjectIcon = new SceneObject(host, "DoubledDrawnObjectIcon", root).AddComponent(new UiImage { RaycastTarget = false });
        victory.DoubledDrawnObjectIcon.SetRect(220f, 66f, 120f, 120f);
        victory.DoubleParticleLocator = new SceneObject(host, "DoubleParticleLocator", root);
        victory.DoubleParticleLocator.AddComponent<UiRect>().SetRect(220f, 66f, 120f, 120f);
        victory.RewardDescription = HudWidgets.Label(host, root, "RewardDescription", "", 26f, HudWidgets.k_textColor);
        victory.RewardDescription.SetRect(20f, 196f, 520f, 36f);
        victory.RewardSubdescription = HudWidgets.Label(host, root, "RewardSubdescription", "", 20f, new Color(200, 180, 255));
        victory.RewardSubdescription.SetRect(20f, 234f, 520f, 30f);
        victory.TimeElapsedLabel = HudWidgets.Label(host, root, "TimeElapsedLabel", "", 22f, new Color(140, 230, 120));
        victory.TimeElapsedLabel.SetRect(20f, 270f, 520f, 32f);
        victory.OkButton = new SceneObject(host, "ChallengeVictoryOK", root).AddComponent(new UiButton { Text = ScriptLocalization.Get("Script/Button_Okay"), FontSize = 24f, Color = DialogTemplates.k_blueButtonColor, CornerRadius = 10f });
        victory.OkButton.SetRect(40f, 330f, 220f, 70f);
        victory.OkButton.Clicked += _ => victory.OnOKClicked();
        victory.DoubleButton = new SceneObject(host, "ChallengeVictoryDouble", root).AddComponent(new UiButton { Text = ScriptLocalization.Get("Script/Challenge_DoubleRewards"), FontSize = 22f, Color = DialogTemplates.k_orangeButtonColor, CornerRadius = 10f });
        victory.DoubleButton.SetRect(300f, 330f, 220f, 70f);
        victory.DoubleButton.Clicked += _ => victory.OnDoubleRewardsClicked();
        // The price and the gem icon are children of the double button: their positions are
        // relative to it, and they disappear with it when Init hides it.
        victory.GemCost = HudWidgets.Label(host, victory.DoubleButton.SceneObject, "GemCost", "", 18f, Color.White);
        victory.GemCost.SetRect(104f, 44f, 110f, 24f);
        victory.GemCost.HorizontalAlign = UiTextAlign.Start;
        new SceneObject(host, "GemIcon", victory.DoubleButton.SceneObject)
            .AddComponent(new UiImage { Sprite = economy.wallet.Currencies.PriceIconSprite(economy.wallet.CurrencyID.Premium), RaycastTarget = false })
            .SetRect(80f, 46f, 20f, 20f);
        root.SetActive(false);
        return victory;
    }

    /// <summary>The tier's reward twice (the double hidden), its duplicate price, and the time the level took.</summary>
    public void Init(ChallengeLevelData tier, float timeTaken)
    {
        // The tier, the lock and the granted count are reset together, which makes the screen
        // reusable for a later win.
        m_tier = tier;
        uiLocked = false;
        Granted = 0;
        // A tier without a reward still gets a screen: no icon, an empty name and no double
        // button, leaving OK as the way on.
        MatchObjectDefinition? reward = tier.Reward;
        if (DrawnObjectIcon != null && DoubledDrawnObjectIcon != null)
        {
            DrawnObjectIcon.Sprite = DoubledDrawnObjectIcon.Sprite = reward?.PrefabName;
            // An earlier doubling leaves the icons pushed apart, so both go back to the home
            // position and the twin is hidden until it is needed again.
            DrawnObjectIcon.Position = DoubledDrawnObjectIcon.Position = m_iconHome;
            DoubledDrawnObjectIcon.SceneObject.SetActive(false);
        }
        if (GemCost != null)
        {
            GemCost.Text = tier.RewardDupeCostGems.ToString(CultureInfo.InvariantCulture);
        }
        if (RewardDescription != null)
        {
            RewardDescription.Text = reward?.Name ?? "";
        }
        if (RewardSubdescription != null)
        {
            // Only monster definitions have a power line; for other rewards the label is emptied
            // and hidden. A true value also proves reward is not null, which the "reward!" on the
            // next line relies on.
            bool creature = reward is { IsAMonsterDef: true };
            RewardSubdescription.Text = creature ? reward!.DragonPower.ToString(CultureInfo.InvariantCulture) + " " + ScriptLocalization.Get("Script/DragonPower") : "";
            RewardSubdescription.SceneObject.SetActive(creature);
        }
        if (TimeElapsedLabel != null)
        {
            TimeElapsedLabel.Text = Component_WUI_LevelTimer.FormatTimeSpan(Math.Max(0f, timeTaken));
        }
        // Doubling needs something to double and a positive price, so a tier with a cost of 0
        // offers only OK.
        DoubleButton?.SceneObject.SetActive(reward != null && tier.RewardDupeCostGems > 0);
        SceneObject.SetActive(true);
    }

    /// <summary>
    /// Locks and leaves even when Grant finds no reward, so the player is not held on the screen.
    /// </summary>
    public void OnOKClicked()
    {
        if (uiLocked)
        {
            return;
        }
        Grant(1);
        uiLocked = true;
        StartRoutine(GoOnAfter(k_okDelay));
    }

    public void OnDoubleRewardsClicked()
    {
        // The pattern demands a tier with a reward before anything is charged, so gems are not
        // spent when Grant would have nothing to give.
        if (uiLocked || m_tier is not { Reward: not null } tier)
        {
            return;
        }
        int cost = tier.RewardDupeCostGems;
        // Too few gems leads to the currency prompt and returns without locking, so the player can
        // still press OK or try the double again.
        if (!Currencies.CanAfford(CurrencyID.Premium, cost))
        {
            Currencies.ShowNotEnoughPremiumCurrency(true, false);
            return;
        }
        // The wallet's charge reports the spend ("econ_spend" DOUBLE_REWARD).
        Currencies.Charge(CurrencyID.Premium, cost, EnumEconSpendType.DOUBLE_REWARD);
        // Two in total, not two on top of OK's one: the lock set next shuts out the other button.
        Grant(2);
        uiLocked = true;
        ShowDoubleEffect();
        StartRoutine(GoOnAfter(k_doubleDelay));
        HudSound.Play("SFX_Challenge_DoubleReward");
        Orrowin.foundation.presentation.Tween.ShakeCamera(2f);
    }

    /// <summary>
    /// Adds one saved bring-home entry per copy, so a doubled reward is two entries of the same
    /// prefab. Without a reward nothing is saved and Granted stays as it was.
    /// </summary>
    private void Grant(int times)
    {
        if (m_tier?.Reward is not { } reward)
        {
            return;
        }
        for (int i = 0; i < times; i++)
        {
            SaveLoad.AddItemToSavedBringHomeRewards(reward.PrefabName, SaveLoad.BringHomeType.Level, CreateReason.Default);
        }
        Granted += times;
    }

    /// <summary>
    /// Purely visual; the reward is already granted when this runs. Without a tween module the
    /// icons jump straight to their end positions.
    /// </summary>
    private void ShowDoubleEffect()
    {
        TweenModule? tweens = Host.GetModule<TweenModule>();
        if (DrawnObjectIcon != null && DoubledDrawnObjectIcon != null)
        {
            // The twin has the same sprite and lies exactly on the main icon at this point, so the
            // slide looks like one icon splitting into two.
            DoubledDrawnObjectIcon.SceneObject.SetActive(true);
            UiImage main = DrawnObjectIcon, twin = DoubledDrawnObjectIcon;
            Vector2 home = m_iconHome;
            if (tweens != null)
            {
                tweens.To(x => twin.Position = new Vector2(x, home.Y), home.X, home.X + k_doubleSlide, k_doubleSlideSeconds, SceneObject).SetEase(Ease.InOutQuad);
                tweens.To(x => main.Position = new Vector2(x, home.Y), home.X, home.X - k_doubleSlide, k_doubleSlideSeconds, SceneObject).SetEase(Ease.InOutQuad);
            }
            else
            {
                twin.Position = home + new Vector2(k_doubleSlide, 0f);
                main.Position = home - new Vector2(k_doubleSlide, 0f);
            }
        }
        if (DoubleParticleLocator != null)
        {
            var burst = new SceneObject(Host, k_doubleParticles, DoubleParticleLocator);
            burst.AddComponent(new UiPanel { Color = new Color(255, 226, 120, 160), CornerRadius = 60f, RaycastTarget = false }).SetStretch();
            // The burst object is created for this press alone, and the end of its scaling removes
            // it.
            tweens?.ScaleTo(burst, new Vector2(1.8f, 1.8f), 0.6f).OnComplete(() => burst.Destroy());
        }
    }

    /// <summary>
    /// Shared by both buttons, which differ only in the delay. The screen is hidden before the
    /// level is told to go on, and with no game or level running it simply closes.
    /// </summary>
    private System.Collections.IEnumerator GoOnAfter(float seconds)
    {
        yield return Orrowin.Engine.Routines.Wait.Seconds(seconds);
        SceneObject.SetActive(false);
        Game.Instance?.CurrentLevel?.BringHomeMenuDone();
    }
}

/// <summary>
/// What the level's options button shows while a challenge's clock is on: more time, the shop's items, or leaving
/// anyway (the plain level options). Escape or a tap outside closes it and the challenge goes on.
/// </summary>
public sealed class Component_WUI_ModalChallengeExit : Component
{
    public UiLabel? Title, Body;
    public UiButton? MoreTimeButton, BuyItemsButton, ExitButton;

    /// <summary>
    /// Assigned from outside after Create; a button whose callback is null does nothing when
    /// pressed.
    /// </summary>
    public Action? OnMoreTime, OnBuyItems, OnExitAnyway;

    public bool Showing => SceneObject.ActiveSelf;

    public static Component_WUI_ModalChallengeExit Create(GameHost host, SceneObject parent)
    {
        var root = new SceneObject(host, "ModalChallengeExit", parent);
        root.AddComponent(new Component_WUI_IsModal());
        root.AddComponent(new UiPanel { Color = new Color(30, 36, 58, 245), CornerRadius = 16f, RaycastTarget = true }).SetCentered(460f, 400f);
        Component_WUI_ModalChallengeExit exit = root.AddComponent<Component_WUI_ModalChallengeExit>();
        exit.Title = HudWidgets.Label(host, root, "Title", ScriptLocalization.Get("Script/ChallengeExit_Title"), 32f, HudWidgets.k_goldColor);
        exit.Title.SetRect(20f, 16f, 420f, 44f);
        exit.Body = HudWidgets.Label(host, root, "Body", ScriptLocalization.Get("Script/ChallengeExit_Body"), 20f, HudWidgets.k_textColor);
        exit.Body.SetRect(30f, 66f, 400f, 80f);
        exit.Body.Wrap = true;
        exit.MoreTimeButton = exit.Button(host, root, "ChallengeExitMoreTime", "Script/ChallengeExit_MoreTime", 160f, DialogTemplates.k_greenButtonColor, () => exit.OnMoreTime);
        exit.BuyItemsButton = exit.Button(host, root, "ChallengeExitBuyItems", "Script/ChallengeExit_BuyItems", 234f, DialogTemplates.k_orangeButtonColor, () => exit.OnBuyItems);
        // Leaving gives the challenge up: the warning colour.
        exit.ExitButton = exit.Button(host, root, "ChallengeExitAnyway", "Script/ChallengeExit_ExitAnyway", 308f, DialogTemplates.k_redButtonColor, () => exit.OnExitAnyway);
        root.AddComponent<Component_WUI_CloseWithExternalTap>();
        root.SetActive(false);
        return exit;
    }

    /// <summary>
    /// Takes a function that returns the callback, not the callback itself: the On... fields are
    /// still null while Create runs, so passing their values would tie the buttons to null for
    /// good. Reading the field at each click also lets a callback be replaced later. The callers' y
    /// values step by 74, which leaves a gap of 14 between buttons 60 high.
    /// </summary>
    private UiButton Button(GameHost host, SceneObject root, string name, string term, float y, Color color, Func<Action?> action)
    {
        UiButton button = new SceneObject(host, name, root).AddComponent(new UiButton { Text = ScriptLocalization.Get(term), FontSize = 24f, Color = color, CornerRadius = 10f });
        button.SetRect(80f, y, 300f, 60f);
        button.Clicked += _ => action()?.Invoke();
        return button;
    }

    public void Show() => SceneObject.SetActive(true);

    /// <summary>
    /// The buttons do not call this themselves, so a callback that should close the menu has to do
    /// so.
    /// </summary>
    public void Hide() => SceneObject.SetActive(false);
}
