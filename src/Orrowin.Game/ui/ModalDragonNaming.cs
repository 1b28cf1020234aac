using System.Numerics;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;

namespace Orrowin.ui;

/// <summary>What the naming dialog names: a dragon held off the board by its guid, definition and first name.</summary>
public sealed class ModalDragonNamingDefinition : ModalDialogDefinition
{
    public readonly bool IsFirstDragon;
    public readonly ulong DragonGuid;
    public readonly MonsterDefinition? Definition;
    public readonly string FirstName;

    public ModalDragonNamingDefinition(bool isFirstDragon, ulong dragonGuid, MonsterDefinition? definition, string firstName)
        : base(ModalDragonNaming.k_prefabName)
    {
        IsFirstDragon = isFirstDragon;
        DragonGuid = dragonGuid;
        Definition = definition;
        FirstName = firstName;
        CloseWithExternalTap = false;
    }
}

/// <summary>
/// The dragon-naming dialog: the dragon over its rays, a name field holding the name it has, and OK. OK gives
/// the dragon on the board (found again by its guid) the typed name, trimmed and at most
/// <see cref="k_maxNameLength"/> characters; an empty field keeps the name it had.
/// </summary>
public sealed class ModalDragonNaming : Component, IModalDialog
{
    public const string k_prefabName = "ModalDragonNaming";
    public const int k_maxNameLength = 16;
    public const string k_okButtonName = "DragonNaming_OK";

    public UiLabel? m_header;
    public UiTextInput? m_nameField;
    public Component_WUI_FocalObject? m_focal;
    public ModalDragonNamingDefinition? Definition { get; private set; }

    /// <summary>The names given through the dialog, oldest first (the developer's log, tests).</summary>
    public static readonly List<(ulong Guid, string Name)> NamesGiven = new();

    public static void ResetStatics() => NamesGiven.Clear();

    public static void Show(ModalDragonNamingDefinition definition)
    {
        if (!PrefabDB.PrefabExists(k_prefabName))
        {
            PrefabDB.RegisterResource(k_prefabName, Build);
        }
        PopupManager.Show(definition, PopupAdditionMode.STACK);
    }

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        Definition = definition as ModalDragonNamingDefinition;
        if (Definition == null)
        {
            return;
        }
        if (m_header != null)
        {
            m_header.Text = ScriptLocalization.Get(Definition.IsFirstDragon ? "Script/FirstDragon_Header" : "Script/DragonNaming_Header");
        }
        if (m_nameField != null)
        {
            m_nameField.Text = Definition.FirstName;
        }
        m_focal?.Show(Definition.Definition, true);
    }

    /// <summary>The typed name for the dragon: trimmed and cut to the limit; empty keeps <paramref name="current"/>.</summary>
    public static string NameFrom(string typed, string current)
    {
        string name = typed.Trim();
        if (name.Length > k_maxNameLength)
        {
            name = name[..k_maxNameLength].TrimEnd();
        }
        return name.Length == 0 ? current : name;
    }

    public void OkClicked()
    {
        if (Definition is { } def)
        {
            string name = NameFrom(m_nameField?.Text ?? "", def.FirstName);
            foreach (Monster dragon in Monster.Monsters)
            {
                if (dragon.GUID == def.DragonGuid)
                {
                    dragon.FirstName = name;
                    break;
                }
            }
            NamesGiven.Add((def.DragonGuid, name));
            Definition.ConfirmCallback?.Invoke();
        }
        if (SceneObject.GetComponent<Component_WUI_UITransition>() is { } transition)
        {
            transition.Hide();
        }
        else
        {
            SceneObject.Destroy();
        }
    }

    private static SceneObject Build(GameHost host, SceneObject? parent)
    {
        Vector2 size = DialogTemplates.k_focalDialogSize;
        SceneObject dialog = DialogTemplates.DialogPanel(host, parent, k_prefabName, size);
        ModalDragonNaming naming = dialog.AddComponent<ModalDragonNaming>();
        naming.m_focal = DialogTemplates.FocalObject(host, dialog, size.X / 2f, 150f, 120f);
        naming.m_header = DialogTemplates.Header(host, dialog, 28f, size.X);
        var prompt = new SceneObject(host, "Prompt", dialog).AddComponent(new UiLabel
        {
            Text = ScriptLocalization.Get("Script/DragonNaming_Prompt"),
            FontSize = 20f,
            Color = DialogTemplates.k_bodyColor,
        });
        prompt.SetRect(28f, 240f, size.X - 56f, 30f);
        naming.m_nameField = new SceneObject(host, "NameField", dialog).AddComponent(new UiTextInput { FontSize = 24f, MaxLength = k_maxNameLength + 8 });
        naming.m_nameField.SetRect(size.X / 2f - 160f, 280f, 320f, 46f);
        naming.m_nameField.Submitted += _ => naming.OkClicked();
        UiButton ok = DialogTemplates.Button(host, dialog, k_okButtonName, DialogTemplates.k_greenButtonColor, (size.X - 180f) / 2f, size.Y - 78f, 180f, 52f);
        ok.Text = ScriptLocalization.Get("Script/Button_Okay");
        ok.Clicked += _ => naming.OkClicked();
        return dialog;
    }
}
