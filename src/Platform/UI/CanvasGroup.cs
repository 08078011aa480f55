namespace Platform.UI;

/// <summary>Fades, locks or hides from touches a whole subtree at once; nested groups multiply their alphas.</summary>
public sealed class CanvasGroup : Component
{
    private float m_alpha = 1f;

    /// <summary>Opacity multiplied into every graphic below, 0..1.</summary>
    public float Alpha
    {
        get => m_alpha;
        set => m_alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False makes the controls below not interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets touches pass through the graphics below.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
