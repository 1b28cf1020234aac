using Orrowin.creatures;
using Orrowin.foundation.presentation;

namespace Orrowin.ui;

/// <summary>
/// The dragon-naming dialog's definition ("ModalSetDragonName"): whether it names the player's first dragon, the
/// dragon (its guid, definition and current name) and what to call with the new name (none when closed without one).
/// Shown with <c>PopupManager.Show</c> in mode STACK.
/// </summary>
public sealed class SetDragonNamePopupDefinition : ModalDialogDefinition
{
    public const string k_templateName = "ModalSetDragonName";

    public readonly bool IsFirstDragon;
    public readonly MonsterInfo? Dragon;
    public readonly Action<string?>? Callback;

    public SetDragonNamePopupDefinition(bool isFirstDragon, MonsterInfo? dragon, Action<string?>? callback)
        : base(k_templateName)
    {
        IsFirstDragon = isFirstDragon;
        Dragon = dragon;
        Callback = callback;
        CloseWithExternalTap = false;
    }
}
