using System.Numerics;
using System.Text;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.collections;
using Orrowin.foundation.presentation;
using Orrowin.objects;

namespace Orrowin.ui.dialogs;

/// <summary>
/// The dragon-naming dialog ("ModalSetDragonName"): the dragon over its rays, a name field and Okay. A name is
/// stored wrapped in double quotes ("Sparky" with the quotes); an empty field stores the empty name and takes the
/// floating name off the dragon. A name with a bad word stays in the field, with the not-allowed message over it.
/// </summary>
public sealed class Modal_SetDragonName : Component, IModalDialog
{
    public const string k_okButtonName = "SetDragonName_OK";
    public const string k_closeButtonName = "SetDragonName_Close";
    public const string k_inputName = "SetDragonName_Input";

    /// <summary>The most a name may weigh: a character of three or more UTF-8 bytes (Chinese, an emoji) weighs 2, any other 1.</summary>
    public const int k_nameCharacterLimit = 10;

    public UiLabel? Header;
    public UiLabel? FirstDragonLabel;
    /// <summary>The name field; its hint is the name the dragon has, or "Tap to set a name".</summary>
    public UiTextInput? Input;
    public Component_WUI_UITransition? Transitioner;
    public Component_WUI_FocalObject? DragonIconObj;
    public int CharacterLimit = k_nameCharacterLimit;

    private MonsterInfo? _currentDragon;
    private Action<string?>? _callback;

    /// <summary>The hint the dragon book shows for a dragon without a name.</summary>
    public static string k_NO_NAME_FLAG => ScriptLocalization.Get("Script/TapToSetName");

    public MonsterInfo? CurrentDragon => _currentDragon;

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        if (definition is not SetDragonNamePopupDefinition def)
        {
            return;
        }
        if (def.Dragon == null)
        {
            GuiManager.ErrorMessage("Trying to rename a dragon, but the dragon is either null or destroyed.");
            return;
        }
        if (Header != null)
        {
            Header.Text = ScriptLocalization.Get(def.IsFirstDragon ? "Script/FirstDragon_Header" : "Dialogs/Modal_RenameDragon_Header");
        }
        FirstDragonLabel?.SceneObject.SetActive(def.IsFirstDragon);
        _currentDragon = def.Dragon;
        _callback = def.Callback;
        DragonIconObj?.Show(def.Dragon.Definition, true);
        ResetInputDefaults();
    }

    /// <summary>The field holds the dragon's name without its quotes; the hint is that name, or "Tap to set a name" for an unnamed dragon.</summary>
    public void ResetInputDefaults()
    {
        string name = EditableName(_currentDragon?.Name);
        if (Input != null)
        {
            Input.Text = name;
            Input.Placeholder = name.Length > 0 ? name : k_NO_NAME_FLAG;
        }
    }

    /// <summary>A stored name as it is edited: the surrounding quotes dropped when the text is longer than two characters.</summary>
    public static string EditableName(string? stored)
    {
        string text = stored ?? "";
        if (text.Length > 2 && text[0] == '"' && text[^1] == '"')
        {
            text = text[1..^1];
        }
        return text;
    }

    /// <summary>The form a confirmed name is stored in: empty stays empty, any other name is wrapped in quotes.</summary>
    public static string StoredName(string typed)
    {
        string name = typed.Trim();
        return name.Length == 0 ? "" : "\"" + name + "\"";
    }

    /// <summary>Keeps the field within its limit by weight (on every change of the field).</summary>
    public void LimitLengthOfInputField()
    {
        if (Input == null)
        {
            return;
        }
        string kept = LimitByWeight(Input.Text, CharacterLimit);
        if (!string.Equals(kept, Input.Text, StringComparison.Ordinal))
        {
            Input.Text = kept;
        }
    }

    /// <summary>
    /// The longest start of <paramref name="text"/> that weighs at most <paramref name="limit"/>: a character of three
    /// or more UTF-8 bytes weighs 2, any other 1; a character is kept whole or not at all (a stray half of a
    /// surrogate pair is dropped).
    /// </summary>
    public static string LimitByWeight(string text, int limit)
    {
        int total = 0;
        int i = 0;
        StringBuilder? repaired = null;
        while (i < text.Length)
        {
            System.Buffers.OperationStatus status = Rune.DecodeFromUtf16(text.AsSpan(i), out Rune rune, out int used);
            if (status != System.Buffers.OperationStatus.Done)
            {
                repaired ??= new StringBuilder(text, 0, i, text.Length);
                i += Math.Max(1, used);
                continue;
            }
            int weight = rune.Utf8SequenceLength >= 3 ? 2 : 1;
            if (total + weight > limit)
            {
                break;
            }
            total += weight;
            repaired?.Append(text, i, used);
            i += used;
        }
        if (repaired != null)
        {
            return repaired.ToString();
        }
        return i >= text.Length ? text : text[..i];
    }

    /// <summary>Okay: the name is checked, stored on the dragon (and shown over it on the board) and handed to the callback.</summary>
    public void Event_OkayPressed()
    {
        if (_currentDragon is not { } dragon || Input == null)
        {
            return;
        }
        string typed = Input.Text.Trim();
        if (BadWordsDetection.IsExistBadWords(typed))
        {
            ProfanityCheck.ShowNameNotAllowedModal(typed, null);
            return;
        }
        string name = StoredName(typed);
        dragon.Name = name;
        OwnedMonsterManager.UpdateMonsterData(dragon);
        if (DrawnObject.TryGetFromGuidMap(dragon.Guid) is Monster onBoard)
        {
            onBoard.FirstName = name;
            onBoard.SetLabel(name);
            OwnedMonsterManager.UpdateMonsterData(onBoard);
        }
        Finish(name);
    }

    /// <summary>The close box: no name is given.</summary>
    public void Event_ClosePressed() => Finish(null);

    private void Finish(string? name)
    {
        _currentDragon = null;
        Action<string?>? callback = _callback;
        _callback = null;
        if (Transitioner != null)
        {
            Transitioner.Hide();
        }
        else
        {
            Component_WUI_UITransition.HideOrDeactivate(SceneObject);
        }
        callback?.Invoke(name);
    }

    public static void Register() => PrefabDB.RegisterResource(SetDragonNamePopupDefinition.k_templateName, Build);

    private static SceneObject Build(GameHost host, SceneObject? parent)
    {
        Vector2 size = DialogTemplates.k_focalDialogSize;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, SetDragonNamePopupDefinition.k_templateName, size);
        Modal_SetDragonName naming = dialog.AddComponent<Modal_SetDragonName>();
        naming.Transitioner = dialog.GetComponent<Component_WUI_UITransition>();
        naming.DragonIconObj = DialogTemplates.FocalObject(host, dialog, size.X / 2f, 164f, 96f);
        naming.Header = DialogTemplates.Header(host, dialog, 28f + DialogTemplates.k_closeBoxSize, size.X);
        UiButton close = DialogTemplates.CloseBox(host, dialog, size.X);
        close.SceneObject.Name = k_closeButtonName;
        close.Clicked += _ => naming.Event_ClosePressed();
        naming.FirstDragonLabel = new SceneObject(host, "FirstDragonLabel", dialog).AddComponent(new UiLabel
        {
            Text = ScriptLocalization.Get("Script/DragonNaming_Prompt"),
            FontSize = 20f,
            Color = DialogTemplates.k_bodyColor,
        });
        naming.FirstDragonLabel.SetRect(28f, 266f, size.X - 56f, 30f);
        // The field takes any length; the weight limit cuts what is typed or pasted.
        naming.Input = new SceneObject(host, k_inputName, dialog).AddComponent(new UiTextInput { FontSize = 24f });
        naming.Input.SetRect(size.X / 2f - 160f, 306f, 320f, 46f);
        naming.Input.TextChanged += _ => naming.LimitLengthOfInputField();
        naming.Input.Submitted += _ => naming.Event_OkayPressed();
        UiButton ok = DialogTemplates.Button(host, dialog, k_okButtonName, DialogTemplates.k_greenButtonColor, (size.X - 180f) / 2f, size.Y - 78f, 180f, 52f);
        ok.Text = ScriptLocalization.Get("Script/Button_Okay");
        ok.Clicked += _ => naming.Event_OkayPressed();
        return dialog;
    }
}
