/*
 * Lets the player pick the game's language from a scrolling grid of tappable entries. The dialog's
 * static Build makes the frame with an empty grid, and InitFromDefinition fills that grid from
 * LanguageManager's name-to-code table, then selects the current language. A tap goes from the
 * entry's button through Event_Tapped to the dialog's Event_LanguageSelected, which moves the
 * shared selection and redraws the highlights. The choice reaches LanguageManager when the player
 * saves; the close box drops it.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.shell.audio;

namespace Orrowin.ui.dialogs;

/// <summary>
/// The language list: every language the game ships, each written in its own language, the current one
/// highlighted. A tap selects; save switches the game's language, close leaves it as it was.
/// </summary>
public sealed class Modal_LanguageSelector : Component, IModalDialog
{
    public const string k_template = "ModalLanguageChooser";
    public const string k_titleTerm = "Script/Settings_Language";
    public const string k_saveName = "LanguageSaveButton";
    public const string k_closeName = "LanguageCloseBox";
    public static readonly Vector2 k_size = new(600f, 560f);
    /// <summary>
    /// Used both for the grid's cells and for the size of an entry's button, so one change here
    /// keeps the two in step.
    /// </summary>
    public static readonly Vector2 k_cellSize = new(260f, 56f);

    /// <summary>
    /// Filled once and kept for later openings; a non-empty list is what stops InitFromDefinition
    /// from adding the entries a second time.
    /// </summary>
    public readonly List<LanguageSelectorItem> GridChildren = new();
    public LanguageSelectorItem? m_currentSelection;
    public bool m_needsReposition;
    public Component_WUI_UITransition? m_transitioner;
    public SceneObject? m_grid;

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        // With no grid or no prefab the list stays empty, and the next call tries again.
        if (GridChildren.Count == 0 && m_grid != null && PrefabDB.GetPrefab(LanguageSelectorItem.k_template) is { } prefab)
        {
            foreach (KeyValuePair<string, string> language in LanguageManager.LocalizedLanguageNameToCode)
            {
                LanguageSelectorItem? item = prefab.Instantiate(m_grid).GetComponent<LanguageSelectorItem>();
                if (item == null)
                {
                    continue;
                }
                // Must come before the search below, which compares the LanguageCode that this
                // call looks up.
                item.SetInfo(language.Key);
                GridChildren.Add(item);
            }
            m_needsReposition = true;
        }
        // Selects the current language again on each call, so a tap that was never saved does not
        // survive a reopening. The first entry with a matching code wins; with no match the
        // selection stays as it was.
        foreach (LanguageSelectorItem item in GridChildren)
        {
            if (item.LanguageCode == LanguageManager.CurrentLangaugeCode)
            {
                m_currentSelection = item;
                break;
            }
        }
        RedoHighlight();
        m_transitioner ??= SceneObject.GetComponent<Component_WUI_UITransition>();
        m_transitioner?.Show();
    }

    protected override void Update()
    {
        // Acts once after the entries are created, putting the list back at its top. Reopening
        // with the same entries does not raise the flag, so the scroll position is then left
        // alone.
        if (!m_needsReposition)
        {
            return;
        }
        m_needsReposition = false;
        if (m_grid?.Parent?.GetComponent<UiScrollView>() is { } scroll)
        {
            scroll.ScrollPosition = Vector2.Zero;
        }
    }

    public void Event_LanguageSelected(LanguageSelectorItem item)
    {
        m_currentSelection = item;
        RedoHighlight();
        AudioManager? audio = AudioManager.Instance;
        // Without an audio manager the whole call is skipped, including the reading of the sound
        // from it.
        audio?.Play(audio.SFX_OptionToggleOn);
    }

    /// <summary>
    /// Goes through the whole list, so the old highlight goes off in the same pass that lights the
    /// new one. A null selection matches no entry and clears them all.
    /// </summary>
    private void RedoHighlight()
    {
        foreach (LanguageSelectorItem item in GridChildren)
        {
            if (item == m_currentSelection)
            {
                item.ShowSelectionHighlight();
            }
            else
            {
                item.HideSelectionHighlight();
            }
        }
    }

    /// <summary>Switches to the selected language (nothing when it is the current one) and closes; with no selection it only closes.</summary>
    public void Event_SaveAndExit()
    {
        if (m_currentSelection?.label_languageName is { } label)
        {
            // Passes the label's text, which SetInfo set to the table's key, and not the language
            // code. Decorating or shortening the displayed name would therefore change what is
            // sent here.
            LanguageManager.PlayerSelectedNewLanguage(label.Text);
        }
        Hide();
    }

    public void Event_CancelCloseBox()
    {
        // Forgets the pick without touching the highlights; InitFromDefinition sets both again at
        // the next opening.
        m_currentSelection = null;
        Hide();
    }

    private void Hide() => Component_WUI_UITransition.HideOrDeactivate(SceneObject);

    internal static SceneObject Build(GameHost host, SceneObject? parent)
    {
        Vector2 size = k_size;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, k_template, size);
        var controller = dialog.AddComponent<Modal_LanguageSelector>();
        controller.m_transitioner = dialog.GetComponent<Component_WUI_UITransition>();
        DialogTemplates.Header(host, dialog, 28f + DialogTemplates.k_closeBoxSize, size.X).Text = ScriptLocalization.Get(k_titleTerm);
        UiButton close = DialogTemplates.CloseBox(host, dialog, size.X);
        close.SceneObject.Name = k_closeName;
        close.Clicked += _ => controller.Event_CancelCloseBox();
        var scroll = new SceneObject(host, "Scroll", dialog);
        // The view is 540 wide and 560 - 78 - 100 = 382 high, so it ends at y 460, 22 above the
        // save button at 560 - 78 = 482.
        scroll.AddComponent<UiScrollView>().SetRect(30f, 78f, size.X - 60f, size.Y - 78f - 100f);
        var grid = new SceneObject(host, "Grid", scroll);
        grid.AddComponent<UiRect>().SetRect(0f, 0f, size.X - 60f, 10f);
        grid.AddComponent(new UiGridLayout { CellSize = k_cellSize, Spacing = new Vector2(12f, 10f), Columns = 2, Padding = 6f, FitHeight = true });
        // InitFromDefinition needs this reference to create entries, and Update reaches the scroll
        // view through the grid's parent, so the grid must stay a direct child of it.
        controller.m_grid = grid;
        UiButton save = DialogTemplates.Button(host, dialog, k_saveName, DialogTemplates.k_greenButtonColor, (size.X - 200f) / 2f, size.Y - 78f, 200f, 52f);
        save.Text = ScriptLocalization.Get("Script/Button_Save");
        save.Clicked += _ => controller.Event_SaveAndExit();
        return dialog;
    }
}

/// <summary>One language of the list: its name in its own language and the highlight while it is the selection.</summary>
public sealed class LanguageSelectorItem : Component
{
    public const string k_template = "LanguageSelectorItem";
    public const string k_namePrefix = "LanguageItem_";

    public UiLabel? label_languageName;
    public SceneObject? m_selectionHighlight;
    public Modal_LanguageSelector? m_languageSelectorDialog;
    /// <summary>
    /// Empty until SetInfo finds the name in the table, and empty again if a later name is not
    /// found.
    /// </summary>
    public string LanguageCode = "";

    public bool IsHighlighted => m_selectionHighlight is { ActiveSelf: true };

    /// <summary>Shows the name and looks up its code; the entry's object is named after the code ("LanguageItem_de").</summary>
    public void SetInfo(string languageName)
    {
        if (label_languageName != null)
        {
            label_languageName.Text = languageName;
        }
        // Cleared first so that an unknown name cannot keep the code of an earlier one. The object
        // is then named after the language name instead.
        LanguageCode = "";
        foreach (KeyValuePair<string, string> pair in LanguageManager.LocalizedLanguageNameToCode)
        {
            if (pair.Key == languageName)
            {
                LanguageCode = pair.Value;
                break;
            }
        }
        SceneObject.Name = k_namePrefix + (LanguageCode.Length > 0 ? LanguageCode : languageName);
    }

    public void Event_Tapped()
    {
        CacheDialog();
        m_languageSelectorDialog?.Event_LanguageSelected(this);
    }

    /// <summary>
    /// Looks up the hierarchy on the first tap and keeps the result. An entry outside a dialog
    /// finds none, and its tap does nothing.
    /// </summary>
    public void CacheDialog() => m_languageSelectorDialog ??= SceneObject.GetComponentInParent<Modal_LanguageSelector>();

    public void ShowSelectionHighlight() => m_selectionHighlight?.SetActive(true);

    public void HideSelectionHighlight() => m_selectionHighlight?.SetActive(false);

    internal static SceneObject Build(GameHost host, SceneObject? parent)
    {
        var root = new SceneObject(host, k_template, parent);
        UiButton button = root.AddComponent(new UiButton { Color = new Color(58, 66, 90), CornerRadius = 10f });
        button.Size = Modal_LanguageSelector.k_cellSize;
        var highlight = new SceneObject(host, "SelectionHighlight", root);
        // Stretched over the whole button, so it must not take raycasts, or a selected entry would
        // catch the taps meant for the button; the label follows the same rule.
        highlight.AddComponent(new UiPanel { Color = new Color(232, 176, 60), CornerRadius = 10f, RaycastTarget = false }).SetStretch();
        // Starts hidden; the dialog's RedoHighlight decides which entry shows it.
        highlight.SetActive(false);
        var item = root.AddComponent<LanguageSelectorItem>();
        item.m_selectionHighlight = highlight;
        item.label_languageName = new SceneObject(host, "LanguageName", root).AddComponent(new UiLabel
        {
            FontSize = 24f,
            Color = Color.White,
            RaycastTarget = false,
        });
        item.label_languageName.SetStretch(6f);
        button.Clicked += _ => item.Event_Tapped();
        return root;
    }
}
