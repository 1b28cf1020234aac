using Orrowin.Engine;

namespace Orrowin.data;

/// <summary>The resolution panel (template "ModalDialogResolutionChange").</summary>
public sealed partial class Component_ResolutionChange : Component
{
}
