using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.ui.dialogs;

namespace Orrowin.shell;

public sealed partial class LoginPanel
{
    public const string k_memoryButtonName = "RamOptimizationButton";
    public const string k_memoryButtonTerm = "Script/RamOptimization_Button";

    /// <summary>Where the memory button sits, between the server status and the debug screen's button (x, y, width, height).</summary>
    public static readonly (float X, float Y, float Width, float Height) k_memoryButtonRect = (k_pad + 310f, 298f, 96f, 36f);

    /// <summary>Opens the memory option; only on devices with less than <see cref="QoServices.k_lowMemoryMB"/> MB.</summary>
    public UiButton? MemoryButton { get; private set; }

    private partial void AddMemoryControl(GameHost host, SceneObject box)
    {
        Component_RamOptimization.Register();
        MemoryButton = SmallButton(host, box, k_memoryButtonName, ScriptLocalization.Get(k_memoryButtonTerm),
            k_memoryButtonRect.X, k_memoryButtonRect.Y, k_memoryButtonRect.Width, k_memoryButtonRect.Height, k_copyColor);
        MemoryButton.Clicked += _ => ShowMemoryOption();
        MemoryButton.SceneObject.SetActive(OffersMemoryOption(QoServices.TotalMemoryMB()));
    }

    /// <summary>The memory option is offered below the low-memory line; at exactly the line the stored choice still counts at start.</summary>
    public static bool OffersMemoryOption(int memoryMB) => memoryMB < QoServices.k_lowMemoryMB;

    public void ShowMemoryOption() => PopupManager.Show(ModalDialogDefinition.Create(Component_RamOptimization.k_template), PopupAdditionMode.STACK);
}
