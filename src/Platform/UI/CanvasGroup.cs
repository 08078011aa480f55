namespace Platform.UI;

/// <summary>Fades, locks or hides from touches a whole subtree at once; nested groups multiply their alphas.</summary>
public sealed class CanvasGroup : Component
{
    private float m_alpha = 1f;
    private bool m_interactable = true;
    private bool m_blocksRaycasts = true;

    /// <summary>Opacity multiplied into every graphic below, 0..1.</summary>
    public float Alpha
    {
        get => m_alpha;
        set
        {
            float alpha = Math.Clamp(value, 0f, 1f);
            if (m_alpha != alpha)
            {
                m_alpha = alpha;
                m_owner?.Runtime?.UI.MarkTreeChanged();
            }
        }
    }

    /// <summary>False makes the controls below not interactable.</summary>
    public bool Interactable
    {
        get => m_interactable;
        set
        {
            if (m_interactable != value)
            {
                m_interactable = value;
                m_owner?.Runtime?.UI.MarkTreeChanged();
            }
        }
    }

    /// <summary>False lets touches pass through the graphics below.</summary>
    public bool BlocksRaycasts
    {
        get => m_blocksRaycasts;
        set
        {
            if (m_blocksRaycasts != value)
            {
                m_blocksRaycasts = value;
                m_owner?.Runtime?.UI.MarkTreeChanged();
            }
        }
    }
}
