using Platform;
using VTCore.Utils;

namespace VTCore.UI;

/// <summary>A spinner shown while at least one request is pending; the count never drops below 0.</summary>
public class LoadingSpinnerWidget : BaseBehaviour
{
    internal SceneObject?[] m_turnOnObjects = [];
    private int m_numPendingRequests;

    public int NumPendingRequests => m_numPendingRequests;

    protected override void OnCreate()
    {
        ActivateSpinner(false);
    }

    public void AddRequest()
    {
        m_numPendingRequests++;
        ActivateSpinner(true);
    }

    public void RemoveRequest()
    {
        m_numPendingRequests--;
        if (m_numPendingRequests <= 0)
        {
            m_numPendingRequests = 0;
            ActivateSpinner(false);
        }
    }

    public void Clear()
    {
        m_numPendingRequests = 0;
        ActivateSpinner(false);
    }

    /// <summary>Switches the companion objects and then the spinner's own object.</summary>
    public void ActivateSpinner(bool activate)
    {
        foreach (SceneObject? obj in m_turnOnObjects)
        {
            obj?.SetActive(activate);
        }
        SceneObject.SetActive(activate);
    }
}
