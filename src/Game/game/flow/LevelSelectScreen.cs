using VTUserInterface;

/// <summary>A screen the game defines but does not show; it has no behaviour of its own.</summary>
public sealed class LevelSelectScreen : Screen
{
}
