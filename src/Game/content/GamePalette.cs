using Platform;
using Platform.Rendering;

/// <summary>
/// One bright palette for the world and the interface: a clear sky, fresh grass, a sandy road
/// with cream kerbs, and interface panels in the deep blue of the sky's far end so white text reads on them.
/// </summary>
internal static class GamePalette
{
    public static readonly Color SKY = new(0.52f, 0.8f, 0.98f);
    public static readonly Color SKY_AMBIENT = new(0.54f, 0.6f, 0.72f);
    public static readonly Color GROUND_BOUNCE = new(0.46f, 0.5f, 0.36f);
    public static readonly Color SUN = new(1f, 0.96f, 0.86f);

    public static readonly Material GRASS = new(new Color(0.42f, 0.76f, 0.36f)) { Name = "Grass" };
    public static readonly Material ROAD = new(new Color(0.93f, 0.74f, 0.48f)) { Name = "Road" };
    public static readonly Material ROAD_EDGE = new(new Color(1f, 0.97f, 0.9f)) { Name = "RoadEdge" };
    public static readonly Material WALL = new(new Color(0.96f, 0.93f, 0.86f)) { Name = "Wall" };
    public static readonly Material WALL_TRIM = new(new Color(0.35f, 0.62f, 0.95f)) { Name = "WallTrim" };

    public static readonly Color TEXT = Color.White;
    public static readonly Color TEXT_DARK = new(0.12f, 0.14f, 0.3f);
    public static readonly Color PANEL = new(0.1f, 0.2f, 0.45f, 0.72f);
    public static readonly Color DIM = new(0.05f, 0.1f, 0.25f, 0.4f);
    public static readonly Color BANNER = new(0.24f, 0.78f, 0.4f);
    public static readonly Color BANNER_EDGE = new(0.12f, 0.52f, 0.27f);
    public static readonly Color GOLD = new(1f, 0.8f, 0.18f);
    public static readonly Color CHEST_WOOD = new(0.7f, 0.4f, 0.18f);
    public static readonly Color CHEST_WOOD_DARK = new(0.45f, 0.24f, 0.1f);
    public static readonly Color SKIN = new(1f, 0.84f, 0.7f);
    public static readonly Color SKIN_OUTLINE = new(0.42f, 0.26f, 0.2f, 0.9f);
    public static readonly Color SLEEVE = new(0.2f, 0.55f, 0.95f);
    public static readonly Color TOUCH_RING = new(1f, 1f, 1f, 0.45f);
    public static readonly Color CROSS = new(0.88f, 0.16f, 0.16f);
}
