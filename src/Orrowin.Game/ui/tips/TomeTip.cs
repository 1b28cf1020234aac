using System.Collections;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.shell;
using Orrowin.shell.audio;

namespace Orrowin.ui.tips;

/// <summary>
/// One tutorial tip: its pages, its flags and whether it was completed. The tips of the two tip sheets live in
/// two tables on the running game; code asks for a tip by dialog id or by <see cref="GameTipTypeID"/>, the rules
/// decide whether it may show now, the scene's tip window shows it page by page, and completed tips are kept
/// in the tutorial record so that once-only tips do not come back.
/// </summary>
public sealed class TomeTip
{
    public const string k_doubleTapTip = "Tip_DoubleTap";
    public const string k_zoreCallForHelp = "LURIO_ZoreCallForHelp";
    public const string k_unknownGameTipText = "Trying to show gameTip that isn't in the Tips Dictionary: ";
    public const string k_worldMapLevel = "World Map";
    public const string k_storedShownPrefix = "tip_shown_";
    public static readonly string[] k_doubleTapFlowers = { "Dreamflower_2", "Dreamflower_3" };

    public string ID = "";
    public string m_showInWorldMapAfterLevel = "";
    public string m_locKey_header = "";
    public string m_cinematicsID = "";
    public int NumSteps = 1;
    public bool AutoWin;
    public bool OnlyOnce;
    public bool LockInput;
    public bool DeleteOnDone;
    public bool ForceEvenIfTutorialIsOff;
    public bool EverViewed;
    public TomeTipStep CurrentStep;
    public List<TomeTipStep>? Steps;
    public bool DialogComplete;

    public TomeTip(string id, string worldMapLevel, string header, string cinematicsId, bool autoWin, bool onlyOnce, bool lockInput, bool deleteOnDone, bool force, TomeTipStep first)
    {
        ID = id;
        m_showInWorldMapAfterLevel = worldMapLevel;
        m_locKey_header = header;
        m_cinematicsID = cinematicsId;
        AutoWin = autoWin;
        OnlyOnce = onlyOnce;
        LockInput = lockInput;
        DeleteOnDone = deleteOnDone;
        ForceEvenIfTutorialIsOff = force;
        CurrentStep = first;
    }

    public bool HasMultiplePages => Steps != null;

    public int NumPages => Steps?.Count ?? 1;

    public bool OnLastPage => CurrentStep.PageNumber == NumPages;

    // ---- the tables and the shown list, per game -----------------------------------------------------------

    private sealed class State
    {
        public UberDictionary<string, TomeTip> Regular = NewTable();
        public UberDictionary<string, TomeTip> Lurio = NewTable();
        public List<string> ShownBefore = new();
        public Component_TomeTipObj? MostRecentObject;
        public TomeTip? LastCreated;
        public UberDictionary<string, TomeTip>? Filling;
        public bool StoredKeysRead;
        public readonly List<string> Shown = new();
    }

    private static State S => GameContext.Current.Get<State>();

    private static UberDictionary<string, TomeTip> NewTable() => new("Tips", "TomeTip");

    public static UberDictionary<string, TomeTip> tipsRegular => S.Regular;

    public static UberDictionary<string, TomeTip> tipsLurio => S.Lurio;

    /// <summary>The completed tips in order of completion, each once: the content of the tutorial record.</summary>
    public static List<string> TipsShownBefore => S.ShownBefore;

    /// <summary>The tips whose window (or Before cinematic) was started in this run, oldest first (the developer's log).</summary>
    public static List<string> Shown => S.Shown;

    public static Component_TomeTipObj? s_mostRecentTomeTipObjectComponent => S.MostRecentObject;

    /// <summary>The active table: the alternative set while it is switched on, else the regular one.</summary>
    public static UberDictionary<string, TomeTip> Tips => Orrowin.foundation.config.ReraderIppConfig.LURIO_ENABLED ? S.Lurio : S.Regular;

    // ---- asking for a tip -------------------------------------------------------------------------------------

    public static bool ShowDialog(string id)
    {
        if (id.Length == 0 || !Tips.TryGetValue(id, out TomeTip? tip))
        {
            return false;
        }
        if (!Game.TutorialOn && !tip.ForceEvenIfTutorialIsOff)
        {
            return false;
        }
        return tip.Show(null, false, true);
    }

    public static bool ShowGameTip(GameTipTypeID tipID) => GetTip(tipID) != null && ShowDialog(tipID.ToString());

    public static bool ShowGameTip(string tipID) => ShowDialog(tipID);

    public static TomeTip? GetTip(GameTipTypeID id)
    {
        if (Tips.TryGetValue(id.ToString(), out TomeTip? tip))
        {
            return tip;
        }
        GuiManager.ErrorMessage(k_unknownGameTipText + id);
        return null;
    }

    public static bool EverShown(GameTipTypeID id) => GetTip(id) != null && TipsShownBefore.Contains(id.ToString());

    /// <summary>Whether the tip was completed before, or started in this run.</summary>
    public static bool WasShown(string id) => TipsShownBefore.Contains(id) || Shown.Contains(id);

    public static bool AnyTutorialShowing => InLevel_UIEventHandler.Current?.TomeTipWindowComponent is { IsShowing: true };

    /// <summary>The first tip of the active table the world map offers after it showed the completion of the level.</summary>
    public static TomeTip? TipAfterLevel(string levelId)
    {
        foreach (TomeTip tip in Tips.Values)
        {
            if (tip.m_showInWorldMapAfterLevel.Length > 0 && tip.m_showInWorldMapAfterLevel == levelId)
            {
                return tip;
            }
        }
        return null;
    }

    // ---- loading ----------------------------------------------------------------------------------------------

    public static void Init() => S.Filling = S.Regular;

    public static void CleanUpAfterLoad() => S.Filling = null;

    /// <summary>Both tip sheets, <paramref name="step"/> counted rows a frame (skipped rows cost nothing), a frame between the sheets.</summary>
    public static IEnumerator LoadTipsSingle(int step)
    {
        State s = S;
        int count = 0;
        s.Filling = s.Regular;
        s.LastCreated = null;
        foreach (string sheet in new[] { ExcelTextDatabase.Dialogs, ExcelTextDatabase.DialogsLURIO })
        {
            if (sheet == ExcelTextDatabase.DialogsLURIO)
            {
                s.LastCreated = null;
                s.Filling = s.Lurio;
            }
            foreach (ExcelRow row in new ExcelTextDatabaseLoader(sheet))
            {
                if (Text(row, "Key - Body").Length == 0)
                {
                    continue;
                }
                LoadRow(s, row);
                count++;
                if (count >= step)
                {
                    count = 0;
                    yield return null;
                }
            }
            if (sheet == ExcelTextDatabase.Dialogs)
            {
                yield return null;
            }
        }
    }

    private static string Text(ExcelRow row, string header) => row.HasColumn(header) ? row.Required(header).cellData : "";

    private static bool Flag(ExcelRow row, string header) => row.HasColumn(header) && row.Required(header).Bool;

    private static void LoadRow(State s, ExcelRow row)
    {
        string id = Text(row, "Dialog ID");
        string arrowName = Text(row, "Arrow ID");
        HelpArrowTypeID arrow = arrowName.Length > 0 ? Globals.GetEnumValue<HelpArrowTypeID>(arrowName) : HelpArrowTypeID.NONE;
        string speaker = Text(row, "Speaker Prefab");
        string focal = Text(row, "Focal Object Prefab");
        string header = Text(row, "Key - Header");
        string body = Text(row, "Key - Body");
        if (id.Length == 0)
        {
            if (s.LastCreated == null)
            {
                // A further page before any tip of its sheet has nothing to join (the content tool refuses it).
                GuiManager.ErrorMessage("填表错误: 对话表第 " + row.SourceRow + " 行没有所属的提示, 已跳过");
                return;
            }
            s.LastCreated.AddStep(speaker, focal, arrow, header, body);
            return;
        }
        UberDictionary<string, TomeTip> table = s.Filling ?? s.Regular;
        if (table.ContainsKey(id))
        {
            GuiManager.ErrorMessage("填表错误: 重复的 Dialog ID [" + id + "], 保留第一个 (sheet row " + row.SourceRow + ")");
            s.LastCreated = null;
            return;
        }
        var tip = new TomeTip(id, Text(row, "Show In World Map After Level"), header, Text(row, "Cinematics ID"),
            Flag(row, "Auto Win?"), Flag(row, "Once Only?"), Flag(row, "Lock Input?"), Flag(row, "Delete on Done?"), Flag(row, "Force?"),
            new TomeTipStep(speaker, focal, arrow, header, body, 1));
        table.Add(id, tip);
        s.LastCreated = tip;
    }

    public void AddStep(string speakerPrefab, string focalObjectPrefab, HelpArrowTypeID arrowID, string locKeyHeader, string locKeyText)
    {
        Steps ??= new List<TomeTipStep> { CurrentStep };
        NumSteps++;
        Steps.Add(new TomeTipStep(speakerPrefab, focalObjectPrefab, arrowID, locKeyHeader, locKeyText, NumSteps));
    }

    // ---- the record ---------------------------------------------------------------------------------------------

    /// <summary>A record of the completed tips; a copy, so that a save exported later never sees the list change under it.</summary>
    public static SaveData_Tutorial GetSaveDataObject() => new() { m_tipsShownBefore = new List<string>(TipsShownBefore) };

    /// <summary>
    /// The stored record into the tips: its ids (kept once each, in order) become the completed list and every tip
    /// of either table listed in it is viewed. The tips the settings store recorded before this record existed
    /// ("tip_shown_" keys) join it once and their keys go.
    /// </summary>
    public static void InitFromSaveData(SaveData_Tutorial? data)
    {
        State s = S;
        s.ShownBefore.Clear();
        if (data?.m_tipsShownBefore is { } stored)
        {
            foreach (string id in stored)
            {
                if (!s.ShownBefore.Contains(id))
                {
                    s.ShownBefore.Add(id);
                }
            }
        }
        if (!s.StoredKeysRead)
        {
            s.StoredKeysRead = true;
            ReadStoredShownKeys(s);
        }
        foreach (TomeTip tip in s.Regular.Values.Concat(s.Lurio.Values))
        {
            tip.EverViewed = s.ShownBefore.Contains(tip.ID);
        }
    }

    private static void ReadStoredShownKeys(State s)
    {
        if (!ServiceLocator.Instance.HasService<Orrowin.save.storage.IPersistencyService>())
        {
            return;
        }
        Orrowin.save.storage.IPersistencyService store = QoServices.GetDB();
        foreach (string id in s.Regular.Keys.Concat(s.Lurio.Keys).Concat(Enum.GetNames<GameTipTypeID>()))
        {
            string key = k_storedShownPrefix + id;
            if (!store.HasKey(key))
            {
                continue;
            }
            if (store.GetBool(key, false) && !s.ShownBefore.Contains(id))
            {
                s.ShownBefore.Add(id);
            }
            // The tutorial record keeps it from now on: a reset of the tutorial must not bring it back.
            store.Remove(key);
        }
    }

    /// <summary>Every tip back to not viewed; the completed list is emptied in place.</summary>
    public static void ResetAllProgress()
    {
        State s = S;
        s.ShownBefore.Clear();
        Game.OverlayTipsSeen = false;
        Game.BlackHoleTipsSeen = false;
        Game.LongTouchTipsSeen = false;
        foreach (TomeTip tip in s.Regular.Values.Concat(s.Lurio.Values))
        {
            tip.ClearProgress();
        }
    }

    public void ClearProgress() => EverViewed = false;

    public void SaveCompletedState()
    {
        if (!TipsShownBefore.Contains(ID))
        {
            TipsShownBefore.Add(ID);
        }
    }

    // ---- showing ------------------------------------------------------------------------------------------------

    public bool Show() => Show(null, false, true);

    /// <summary>The tip window of the scene the game is in: the level's or camp's, else the world map's, else none.</summary>
    public static WUI_TomeTipDialog? CurrentWindow()
    {
        if (Game.InLevelOrHome)
        {
            return InLevel_UIEventHandler.Current?.TomeTipWindowComponent;
        }
        return Game.InWorld ? Orrowin.levels.worldmap.WorldMapManager.Instance?.Hud?.TomeTipWindowComponent : null;
    }

    public bool Show(Component_TomeTipObj? tomeTipObjectComponent, bool tipRequestedManuallyByPlayer, bool showCinematic)
    {
        if (!Game.TutorialOn && !tipRequestedManuallyByPlayer && !ForceEvenIfTutorialIsOff)
        {
            return false;
        }
        if (OnlyOnce && TipsShownBefore.Contains(ID) && !DEBUG.Tips_AllowRepeats)
        {
            return false;
        }
        WUI_TomeTipDialog? window = CurrentWindow();
        if (window is { IsShowing: true })
        {
            return false;
        }
        if (showCinematic && m_cinematicsID.Length > 0 && CinematicsDefinitions.Get(m_cinematicsID) is { } cinematic
            && cinematic.CinematicsTiming == CinematicsTimingID.Before)
        {
            bool cinematicOnly = CurrentStep.m_locKey_header.Length == 0;
            Shown.Add(ID);
            TryToShowCinematics(CinematicsTimingID.Before, () =>
            {
                if (!cinematicOnly)
                {
                    Show(tomeTipObjectComponent, tipRequestedManuallyByPlayer, false);
                }
            });
            return true;
        }
        // Where no tip window exists nothing would be seen: the request is refused, so the caller can try again later.
        if (window == null)
        {
            return false;
        }
        S.MostRecentObject = tomeTipObjectComponent;
        DialogComplete = false;
        if (Steps != null)
        {
            CurrentStep = Steps[0];
        }
        if (!Shown.Contains(ID) || Shown[^1] != ID)
        {
            Shown.Add(ID);
        }
        window.SetData(this);
        window.ShowWindow();
        AudioManager.Instance?.Play(AudioManager.Instance.SFX_OpenTomeTip);
        SendEvent();
        return true;
    }

    private static string AnalyticsLevel() => Game.InLevelOrHome && Game.Instance?.CurrentLevel is { } level ? level.ID : k_worldMapLevel;

    private void SendEvent() => Orrowin.services.analytics.QoAnalyticsHelper.SendTutorialEvent(AnalyticsLevel(), ID, CurrentStep.PageNumber);

    private static void PlayPageFlip()
    {
        if (AudioManager.Instance is { } audio)
        {
            audio.Play(audio.SFX_Bundle_PageFlipSound, BundlePlayTypeID.Random);
        }
    }

    // ---- paging -------------------------------------------------------------------------------------------------

    public void Advance()
    {
        if (!OnLastPage && Steps != null)
        {
            CurrentStep = Steps[CurrentStep.PageNumber];
            if (CurrentStep.m_locKey_header.Length > 0)
            {
                m_locKey_header = CurrentStep.m_locKey_header;
            }
        }
        else
        {
            Complete();
        }
        SendEvent();
        PlayPageFlip();
    }

    public void GoBackOnePage()
    {
        if (CurrentStep.PageNumber <= 1 || Steps == null)
        {
            return;
        }
        CurrentStep = Steps[CurrentStep.PageNumber - 2];
        if (CurrentStep.m_locKey_header.Length > 0)
        {
            m_locKey_header = CurrentStep.m_locKey_header;
        }
        PlayPageFlip();
        SendEvent();
    }

    private void Complete()
    {
        DialogComplete = true;
        EverViewed = true;
        Level? level = Game.Instance?.CurrentLevel;
        if (level != null)
        {
            InLevel_UIEventHandler.Current?.OnTomeTipFinish();
        }
        SaveCompletedState();
        if (S.MostRecentObject is { IsDestroyed: false } tipObject)
        {
            tipObject.UpdateQuestionMarkAndEffectsState();
            tipObject.CompletedTheTip(this);
        }
        if (AutoWin && level != null)
        {
            level.SetState(LevelStateID.Complete);
        }
    }

    /// <summary>The steps after the window closed on completion: the level's follow-ups, the map's jump, the After cinematic.</summary>
    public void TomeTipFinishedShowing()
    {
        if (Game.InAwayLevel && Game.Instance?.CurrentLevel is { } level)
        {
            if (level.ID == GlobalDefine.Current.DoubleTipsLevelName && ID == k_doubleTapTip)
            {
                ShowDoubleTapArrowOnFlower();
            }
            else if (Game.InAChallengeArea && ID == level.Data.LevelStartTipID)
            {
                InLevel_UIEventHandler.Current?.StartChallengeAfterTip();
            }
        }
        if (ID == k_zoreCallForHelp && Game.InWorld && Orrowin.foundation.config.ReraderIppConfig.LURIO_ENABLED)
        {
            Orrowin.levels.worldmap.WorldMapManager.Instance?.JumpToHighestUnlockedLevel();
        }
        if (m_cinematicsID.Length > 0)
        {
            TryToShowCinematics(CinematicsTimingID.After, static () =>
            {
                if (Game.InWorld)
                {
                    Orrowin.levels.worldmap.WorldMapManager.Instance?.ShowRuzaQuestBubble();
                }
            });
        }
    }

    public void TryToShowCinematics(CinematicsTimingID timing, Action onCinematicComplete)
    {
        if (CinematicsDefinitions.Get(m_cinematicsID) is not { } cinematic || cinematic.CinematicsTiming != timing)
        {
            return;
        }
        QoCinematicController? player = Game.InLevelOrHome
            ? InLevel_UIEventHandler.Current?.QoCinematicController
            : Game.InWorld ? Orrowin.levels.worldmap.WorldMapManager.Instance?.Hud?.QoCinematicController : null;
        if (player == null)
        {
            // No cinematic player in this scene: the cinematic is skipped and what follows it still happens.
            onCinematicComplete();
            return;
        }
        if (!player.TryStartCinematic(cinematic, onCinematicComplete))
        {
            onCinematicComplete();
        }
    }

    /// <summary>The double-tap arrow on the first live "Dreamflower_2" that takes it, else on a "Dreamflower_3".</summary>
    public void ShowDoubleTapArrowOnFlower()
    {
        foreach (string name in k_doubleTapFlowers)
        {
            if (!MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? def) || !DrawnObject.DrawnObjectLists.TryGetValue(def, out DrawnObjectList? list))
            {
                continue;
            }
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is { IsDestroyed: false } flower && flower.TryAddDoubleTapArrow())
                {
                    return;
                }
            }
        }
    }
}
