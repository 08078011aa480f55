using Platform;
using Platform.UI;
using VTCore.UI;

namespace VTCore.Interface;

/// <summary>Scene component that hands the core UI its popup templates and root canvas.</summary>
public class CoreUIInterface : Component, CoreUI.IDelegate
{
    internal SceneObject? m_infoPopUp;
    internal SceneObject? m_forceConnectionPopUp;
    internal Canvas? m_canvas;

    public SceneObject? GetInfoPopUp() => m_infoPopUp;

    public SceneObject? GetForceConnectionPopUp() => m_forceConnectionPopUp;

    public Canvas? GetCanvas() => m_canvas;
}
