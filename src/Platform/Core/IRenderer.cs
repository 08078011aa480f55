namespace Platform;

/// <summary>Something that draws the loaded scenes; only the window has one.</summary>
public interface IRenderer
{
    /// <summary>Frame step 8: draws the 3D pass and then the UI. Must not change the scene.</summary>
    void Render(Runtime runtime);
}
