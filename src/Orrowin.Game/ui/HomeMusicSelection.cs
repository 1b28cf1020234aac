/*
 * Lets the player try home tracks and volume steps on the running music player, then keep or drop
 * them. Show queues the dialog; Start builds the MusicInfo rows and sets the toggles, and only
 * then turns edit mode on. A click on a row previews its clip and records its index in the
 * per-game Choice, while a volume toggle writes its step to MusicManager.EditMultiple. SaveAndExit
 * copies these trial values to MusicManager's lasting ones before it calls Close. OnDestroy ends
 * edit mode and starts the home music again, whether the player saved or cancelled.
 */
using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Audio;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.shell.audio;

namespace Orrowin.ui;

/// <summary>
/// The camp's music dialog: one row per home track to preview and choose it, and one toggle per volume
/// step (named by its step number). While it is open every volume derived from the step, sound effects
/// included, uses the step being tried; saving keeps the step and the chosen track in the player record,
/// closing without saving goes back to the saved ones.
/// </summary>
public sealed class HomeMusicSelection : Component, IModalDialog
{
    public const string k_prefabName = "HomeMusicSelection";
    public const string k_savedToastTerm = "Script/HomeMusic_SetOk";

    /// <summary>The dialog's choice in one game.</summary>
    private sealed class Choice
    {
        /// <summary>
        /// Gates OnVolumeChange: while false, toggle changes are taken as set-up, not as the
        /// player's choice.
        /// </summary>
        public bool Loaded;
        /// <summary>
        /// Starts at -1 because 0 is a valid track index.
        /// </summary>
        public int HomeMusicIndexSelected = -1;
    }

    /// <summary>The dialog has built its rows and switched on the saved step.</summary>
    public static bool loaded { get => Orrowin.foundation.framework.GameContext.Current.Get<Choice>().Loaded; set => Orrowin.foundation.framework.GameContext.Current.Get<Choice>().Loaded = value; }

    /// <summary>The row chosen in this dialog, -1 when none is.</summary>
    public static int HomeMusicIndexSelected { get => Orrowin.foundation.framework.GameContext.Current.Get<Choice>().HomeMusicIndexSelected; set => Orrowin.foundation.framework.GameContext.Current.Get<Choice>().HomeMusicIndexSelected = value; }

    /// <summary>Saves the player record at once (the chosen track and volume step are in it); null only logs.</summary>
    public static Action? SavePlayerData { get => s_savePlayerDataHook.Value; set => s_savePlayerDataHook.Value = value; }
    private static readonly Hook<Action> s_savePlayerDataHook = new("HomeMusicSelection.SavePlayerData");

    internal static void DefaultSavePlayerData() => Orrowin.economy.shops.ShopSaveManager.SavePlayerData();

    /// <summary>Shows a short toast: the toast manager's, or the developer log when there is none.</summary>
    public static Action<string> Toast { get => s_toastHook.Value; set => s_toastHook.Value = value; }
    private static readonly Hook<Action<string>> s_toastHook = new("HomeMusicSelection.Toast");

    /// <summary>
    /// Parent of the rows; BuildRows destroys whatever children it has before filling it.
    /// </summary>
    public SceneObject? MusicGrid;
    /// <summary>
    /// Template of one row; its root must carry a MusicInfo, or BuildRows drops the row.
    /// </summary>
    public Prefab? MusicModel;
    /// <summary>
    /// Order matters: Start finds the saved step's toggle by list position, while OnVolumeChange
    /// reads the step from the toggle's object name, so position and name must agree.
    /// </summary>
    public readonly List<UiToggle> Volumes = new();

    /// <summary>
    /// Holds just the rows that were set up, so a position here can differ from MusicInfo.Index if
    /// a row was dropped.
    /// </summary>
    private readonly List<MusicInfo> m_rows = new();

    public IReadOnlyList<MusicInfo> Rows => m_rows;

    internal static void DefaultToast(string text)
    {
        if (ToastMgr.Instance is { } toasts)
        {
            toasts.Toast(text);
        }
        else
        {
            Globals.LogEngineMessage(text);
        }
    }

    /// <summary>Opens the dialog through the dialog queue, adding its built-in template when it is missing.</summary>
    public static void Show()
    {
        // Registers only when the name is free, so a prefab already known under it is used instead
        // of the built-in one.
        if (!PrefabDB.PrefabExists(k_prefabName))
        {
            RegisterTemplate();
        }
        PopupManager.Show(ModalDialogDefinition.Create(k_prefabName));
    }

    /// <summary>
    /// Nothing is taken from the definition; the content comes from MusicManager in Start.
    /// </summary>
    public void InitFromDefinition(ModalDialogDefinition definition) { }

    protected override void Start()
    {
        // The choice is shared state that outlives a dialog, so an index left by an earlier one
        // must not be saved by this one.
        HomeMusicIndexSelected = -1;
        foreach (UiToggle toggle in Volumes)
        {
            // The loop variable is new in each pass, so the handler passes on its own toggle.
            toggle.ValueChanged += on => OnVolumeChange(toggle, on);
        }
        BuildRows();
        int step = MusicManager.MusicMultiple;
        // A saved step beyond the last toggle leaves them all off, yet EditMultiple still receives
        // it below, so saving without touching the volume keeps it.
        if (step < Volumes.Count)
        {
            Volumes[step].IsOn = true;
        }
        // Set only after the saved step's toggle is on; earlier, that change would run through
        // OnVolumeChange as if the player had made it.
        loaded = true;
        MusicManager.InEditMode = true;
        MusicManager.EditMultiple = step;
    }

    private void BuildRows()
    {
        m_rows.Clear();
        if (MusicGrid == null)
        {
            return;
        }
        // Runs backwards so that the indexes still to visit stay right if Destroy takes a child
        // out of the list.
        for (int i = MusicGrid.Children.Count - 1; i >= 0; i--)
        {
            MusicGrid.Children[i].Destroy();
        }
        MusicManager? music = MusicManager.Instance;
        if (music == null || MusicModel == null)
        {
            GuiManager.ErrorMessage("The home music dialog needs the music manager and its row template.");
            return;
        }
        for (int i = 0; i < music.MUSIC_Home.Length; i++)
        {
            AudioClip clip = music.MUSIC_Home[i];
            SceneObject row = MusicModel.Instantiate(MusicGrid);
            row.Name = clip.Name;
            if (row.GetComponent<UiWidget>() is { } widget)
            {
                // Stacks the rows by their height plus a gap of 8: with the built-in row of height
                // 48, tracks 0, 1 and 2 are shifted down by 0, 56 and 112.
                widget.Position = new Vector2(widget.Position.X, widget.Position.Y + i * (widget.Size.Y + 8f));
            }
            MusicInfo? info = row.GetComponent<MusicInfo>();
            if (info == null)
            {
                GuiManager.ErrorMessage("The home music row template has no MusicInfo.");
                row.Destroy();
                continue;
            }
            // Passes the track's index in MUSIC_Home, not the row's place in m_rows, since this
            // number ends up in MusicManager.HomeMusicIndex.
            info.Set(this, clip, i);
            m_rows.Add(info);
        }
    }

    /// <summary>One row playing at a time: the others switch off (stopping their preview) before a new one plays.</summary>
    internal void SwitchOffOtherRows(MusicInfo keep)
    {
        foreach (MusicInfo row in m_rows)
        {
            if (!ReferenceEquals(row, keep) && row.Toggle is { IsOn: true } t)
            {
                // Set with notification on purpose: the row's own OnMusicClick(false) then stops
                // its preview and clears the chosen index.
                t.IsOn = false;
            }
        }
    }

    public void OnVolumeChange(UiToggle toggle, bool isOn)
    {
        if (!loaded)
        {
            return;
        }
        if (!isOn)
        {
            // One step is always chosen: switching the chosen one off keeps it on.
            if (!Volumes.Exists(v => v.IsOn))
            {
                toggle.SetWithoutNotify(true);
            }
            return;
        }
        // The object's name gives the step, so a toggle named "2" tries step 2.
        if (!int.TryParse(toggle.SceneObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int step))
        {
            GuiManager.ErrorMessage("Volume toggle " + toggle.SceneObject.Name + " is not named by its step number.");
            return;
        }
        foreach (UiToggle other in Volumes)
        {
            if (!ReferenceEquals(other, toggle))
            {
                // Silent, so the other toggles do not call back into this method while the new
                // step is being applied.
                other.SetWithoutNotify(false);
            }
        }
        MusicManager.EditMultiple = step;
        if (MusicManager.Instance is { } music)
        {
            // Recomputes the volume after EditMultiple has changed, so the new step is heard at
            // once.
            MusicManager.AudioPlayer?.SetCurrentVolume(music.GetHomeMusicVolumeFinal(0), true);
        }
    }

    public void SaveAndExit()
    {
        MusicManager.Instance?.MusicToggled(true);
        // Must come before Close, because OnDestroy leaves edit mode and computes the volume
        // again.
        MusicManager.MusicMultiple = MusicManager.EditMultiple;
        // With no row chosen the index is -1, and the track saved earlier stays.
        if (HomeMusicIndexSelected >= 0)
        {
            MusicManager.HomeMusicIndex = HomeMusicIndexSelected;
        }
        // Comes after both assignments, so that the record is saved with the new step and track.
        if (SavePlayerData != null)
        {
            SavePlayerData();
        }
        else
        {
            Globals.LogEngineMessage("Home music chosen (track " + MusicManager.HomeMusicIndex + ", step " + MusicManager.MusicMultiple + "); no player-record save is set.");
        }
        Close();
        Toast(ScriptLocalization.Get(k_savedToastTerm));
    }

    /// <summary>
    /// Only takes the dialog away; the trial step and preview are undone in OnDestroy, once the
    /// object is destroyed.
    /// </summary>
    public void Close()
    {
        if (SceneObject.GetComponent<Component_WUI_UITransition>() is { } transition)
        {
            transition.Hide();
        }
        else
        {
            SceneObject.Destroy();
        }
    }

    protected override void OnDestroy()
    {
        // Cleared so that the next dialog's Start can set its toggles without OnVolumeChange
        // acting on them.
        loaded = false;
        // Goes before the volume is computed below, which must no longer follow the step being
        // tried.
        MusicManager.InEditMode = false;
        if (MusicManager.Instance is { IsDestroyed: false } music)
        {
            MusicManager.AudioPlayer?.SetCurrentVolume(music.GetHomeMusicVolumeFinal(0), true);
            music.StartTrack(MusicSceneKind.Home);
        }
    }

    // --- Built-in template on the widget kit -----------------------------------------------------

    private static readonly Color k_panelColor = new(44, 36, 30, 240);
    private static readonly Color k_rowColor = new(92, 70, 48);

    public static void RegisterTemplate()
    {
        PrefabDB.RegisterResource(k_prefabName, Build);
    }

    private static SceneObject Build(GameHost host, SceneObject? parent)
    {
        var root = new SceneObject(host, k_prefabName, parent);
        root.AddComponent(new UiPanel { Color = k_panelColor, CornerRadius = 12f }).SetCentered(560f, 620f);
        root.AddComponent<PanelAlpha>();
        root.AddComponent<Component_WUI_UITransition>();
        HomeMusicSelection dialog = root.AddComponent<HomeMusicSelection>();

        var title = new SceneObject(host, "Title", root);
        title.AddComponent(new UiLabel { Text = ScriptLocalization.Get("Script/HomeMusic_Title"), FontSize = 30f }).SetRect(20f, 16f, 520f, 44f);

        var grid = new SceneObject(host, "MusicGrid", root);
        grid.AddComponent(new UiScrollView()).SetRect(20f, 72f, 520f, 340f);
        dialog.MusicGrid = grid;
        // BuildRows creates the rows from this prefab, so BuildRow decides their look and parts.
        dialog.MusicModel = new Prefab("MusicModel", BuildRow);

        var volumes = new SceneObject(host, "Volumes", root);
        volumes.AddComponent(new UiRect()).SetRect(20f, 428f, 520f, 80f);
        // Names and list positions both follow the step here, as Start and OnVolumeChange need.
        // Toggles are 102 apart: step 0 is at 20 and step 4 at 428, while a sixth would be at 530,
        // outside the strip's width of 520.
        for (int step = 0; step < MusicManager.MusicMultipleList.Length; step++)
        {
            var toggleObject = new SceneObject(host, step.ToString(CultureInfo.InvariantCulture), volumes);
            UiToggle toggle = toggleObject.AddComponent(new UiToggle());
            toggle.SetRect(20f + step * 102f, 8f, 36f, 36f);
            var label = new SceneObject(host, "Label", toggleObject);
            string percent = (MusicManager.MusicMultipleList[step] * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
            // Centred under the toggle: from -20 with width 76 the middle is 18, half of the
            // toggle's 36.
            label.AddComponent(new UiLabel { Text = percent, FontSize = 18f }).SetRect(-20f, 40f, 76f, 28f);
            dialog.Volumes.Add(toggle);
        }

        AddButton(host, root, "SaveButton", ScriptLocalization.Get("Script/Button_Okay"), 300f, dialog.SaveAndExit);
        AddButton(host, root, "CloseButton", ScriptLocalization.Get("Script/Button_Cancel"), 60f, dialog.Close);
        return root;
    }

    private static void AddButton(GameHost host, SceneObject root, string name, string text, float x, Action onClick)
    {
        var obj = new SceneObject(host, name, root);
        UiButton button = obj.AddComponent(new UiButton { Text = text, FontSize = 24f });
        button.SetRect(x, 540f, 200f, 56f);
        button.Clicked += _ => onClick();
    }

    private static SceneObject BuildRow(GameHost host, SceneObject? parent)
    {
        var row = new SceneObject(host, "MusicModel", parent);
        row.AddComponent(new UiPanel { Color = k_rowColor, CornerRadius = 8f }).SetRect(0f, 0f, 500f, 48f);
        var toggleObject = new SceneObject(host, "Toggle", row);
        UiToggle toggle = toggleObject.AddComponent(new UiToggle());
        toggle.SetRect(10f, 8f, 32f, 32f);
        var labelObject = new SceneObject(host, "MusicName", row);
        UiLabel label = labelObject.AddComponent(new UiLabel { FontSize = 22f, HorizontalAlign = UiTextAlign.Start });
        label.SetRect(56f, 4f, 430f, 40f);
        MusicInfo info = row.AddComponent<MusicInfo>();
        info.MusicName = label;
        info.Toggle = toggle;
        return row;
    }

    /// <summary>Lets the panel transition fade the dialog through its widget's alpha.</summary>
    private sealed class PanelAlpha : Component, IUIWidget
    {
        /// <summary>
        /// Reads as 1 and ignores writes when the object has no widget.
        /// </summary>
        public float Alpha
        {
            get => SceneObject.GetComponent<UiWidget>()?.Alpha ?? 1f;
            set
            {
                if (SceneObject.GetComponent<UiWidget>() is { } widget)
                {
                    widget.Alpha = value;
                }
            }
        }
    }
}

/// <summary>One row of the home music dialog: a home track to preview and choose.</summary>
public sealed class MusicInfo : Component
{
    public UiLabel? MusicName;
    public UiToggle? Toggle;
    public AudioClip? Clip;
    /// <summary>
    /// Position of the clip in MusicManager.MUSIC_Home.
    /// </summary>
    public int Index;
    /// <summary>
    /// True from the start of this row's preview until the row is switched off.
    /// </summary>
    public bool IsPlaying;

    private HomeMusicSelection? m_dialog;
    /// <summary>
    /// Keeps a second Set from adding the click handler twice, which would request the track twice
    /// per click.
    /// </summary>
    private bool m_wired;

    internal void Set(HomeMusicSelection dialog, AudioClip clip, int index)
    {
        m_dialog = dialog;
        Clip = clip;
        Index = index;
        if (MusicName != null)
        {
            MusicName.Text = clip.Name;
        }
        if (Toggle != null && !m_wired)
        {
            Toggle.ValueChanged += OnMusicClick;
            m_wired = true;
        }
    }

    protected override void Start()
    {
        if (MusicName != null && Clip != null)
        {
            // Replaces the raw clip name written by Set with its localized text.
            MusicName.Text = ScriptLocalization.Get("Script/" + Clip.Name);
        }
    }

    public void OnMusicClick(bool isOn)
    {
        MusicManager? music = MusicManager.Instance;
        if (music == null || Clip == null)
        {
            return;
        }
        if (isOn)
        {
            // Must run before the index is stored: going from row 0 to row 2, row 0 stops its
            // track and sets the index to -1, then this row sets it to 2 and requests its clip.
            m_dialog?.SwitchOffOtherRows(this);
            HomeMusicSelection.HomeMusicIndexSelected = Index;
            music.RequestTrack(Clip, music.GetHomeMusicVolumeFinal(0), fadeOutCurrentTrack: false, pauseBetweenTracks: 0.3f, fadeInNextTrack: false);
            IsPlaying = true;
        }
        else if (IsPlaying)
        {
            music.StopTrack();
            // Switching the playing row off withdraws the choice, so saving now leaves the saved
            // track as it is.
            HomeMusicSelection.HomeMusicIndexSelected = -1;
            IsPlaying = false;
        }
    }
}
