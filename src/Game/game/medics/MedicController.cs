using System.Numerics;
using Platform;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;
using VTGameplay;
using VTCore.Utils;

/// <summary>
/// Reads a press and drag anywhere on the screen as a virtual joypad (anchor where the press began,
/// dead zone, full speed further out, anchor pulled along beyond the drag radius) and gives the
/// steered medic a target velocity on the ground, turned by the camera's yaw. Without a press, the
/// arrows or WASD steer at full strength (diagonals included) and the stick steers with its own
/// dead zone; letting go brakes as lifting the finger does.
/// </summary>
public sealed class MedicController : Behaviour
{
    // Fractions of the screen height, in the ratio 1 : 3 : 5.
    public const float DEAD_ZONE_RADIUS = 0.02270662970840931f;
    public const float MAX_RADIUS = 0.06811989098787308f;
    public const float DRAG_RADIUS = 0.113533154129982f;

    /// <summary>A press that starts while this object is selected is never used for steering.</summary>
    public const string BANNER_PLACEHOLDER_NAME = "banner_placeholder";

    /// <summary>Stick deflection (0 to 1) that still steers nothing: sticks rarely rest exactly at the centre.</summary>
    public const float STICK_DEAD_ZONE = 0.2f;

    /// <summary>Stick deflection that already gives full strength, short of the rim, which worn sticks miss.</summary>
    public const float STICK_FULL = 0.9f;

    // MAX_RADIUS - DEAD_ZONE_RADIUS, as the single-precision constant the strength divides by.
    private const float STRENGTH_RANGE = 0.04541326f;
    private const string FIRE_BUTTON = "Fire1";

    internal MedicPawn? m_pawn;
    internal float m_speed = 5f;
    internal bool m_canMove = true;
    internal Camera? m_camera;
    internal Vector3 m_downPos;
    internal bool m_pressing;

    // Shared with the other medic and the bot, which turn by the same camera.
    private CameraTurn? m_cameraTurn;

    private SingletonRef<GameManager> m_manager;
    private SingletonRef<UpgradeManager> m_upgrades;

    // The bought running speed changes only in the shop: kept until the upgrades change.
    private UpgradeManager? m_bonusOf;
    private int m_bonusVersion;
    private float m_bonusPercent;

    public bool Pressing => m_pressing;

    public Vector3 DownPosition => m_downPos;

    protected override void OnCreate()
    {
        GameplayEvents.GamePaused += GameplayEvents_GamePaused;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.GamePaused -= GameplayEvents_GamePaused;
    }

    protected override void OnStart()
    {
        m_camera = Engine.FindFirst<Camera>();
        m_cameraTurn = CameraTurn.Of(SceneObject.Scene?.Runtime ?? Engine.Runtime);
    }

    public void GameplayEvents_GamePaused(bool paused)
    {
        m_canMove = !paused;
    }

    protected override void OnUpdate()
    {
        // Evaluated every frame, so a press held through a pause or the start screen keeps its anchor.
        Vector3 v = GetVelocityFromVirtualJoypad();
        if (m_pawn == null)
        {
            return;
        }
        bool playing = m_manager.Get()?.SteeringAllowed() ?? false;
        m_pawn.SetTargetVelocity(m_canMove && playing ? v * TopSpeed() : Vector3.Zero);
    }

    /// <summary>Metres a second at full steering: the medics' own speed raised by the bought running speed (which is capped).</summary>
    public float TopSpeed() => m_speed * (1f + SpeedBonusPercent() / 100f);

    private float SpeedBonusPercent()
    {
        UpgradeManager? upgrades = m_upgrades.Get();
        if (upgrades == null)
        {
            return EconomyContent.SpeedBonusPercent();
        }
        if (!ReferenceEquals(upgrades, m_bonusOf) || upgrades.Version != m_bonusVersion)
        {
            m_bonusOf = upgrades;
            m_bonusVersion = upgrades.Version;
            m_bonusPercent = EconomyContent.SpeedBonusPercent();
        }
        return m_bonusPercent;
    }

    /// <summary>This frame's steering vector (length 0 to 1, y = 0); also advances the press state.</summary>
    public Vector3 GetVelocityFromVirtualJoypad()
    {
        InputState input = Engine.Input;
        (float cos, float sin) = m_camera != null && !m_camera.IsDestroyed ? CameraTurnOf(m_camera.Transform.Rotation) : (1f, 0f);
        SceneObject? selected = EventSystem.Current?.CurrentSelectedObject;
        if (input.GetButtonDown(FIRE_BUTTON) && (selected == null || selected.Name != BANNER_PLACEHOLDER_NAME))
        {
            m_downPos = new Vector3(input.PointerPosition, 0f);
            m_pressing = true;
        }
        if (input.GetButtonUp(FIRE_BUTTON))
        {
            m_pressing = false;
        }

        Vector2 v = Vector2.Zero;
        if (m_pressing)
        {
            float screenHeight = Math.Max(1, input.ScreenHeight);
            var p = new Vector3(input.PointerPosition, 0f);
            Vector3 d = p - m_downPos;
            Vector3 dir = d.X != 0f || d.Y != 0f ? Vector3.Normalize(d) : Vector3.Zero;
            float r = d.Length() / screenHeight;
            if (r > DRAG_RADIUS)
            {
                // The anchor trails the finger at exactly the drag radius.
                m_downPos = p - dir * DRAG_RADIUS * screenHeight;
            }
            // The strength uses the drag measured before the anchor moved.
            float strength = r <= DEAD_ZONE_RADIUS ? 0f : MathF.Min(1f, (r - DEAD_ZONE_RADIUS) / STRENGTH_RANGE);
            v = new Vector2(dir.X, dir.Y) * strength;
        }
        else
        {
            v = KeysOrStick(input);
        }

        return new Vector3(v.X * cos + v.Y * sin, 0f, -v.X * sin + v.Y * cos);
    }

    // Asked before the first start too (a test may steer a medic it never stepped).
    private (float Cos, float Sin) CameraTurnOf(Quaternion rotation) =>
        (m_cameraTurn ??= CameraTurn.Of(SceneObject.Scene?.Runtime ?? Engine.Runtime)).For(rotation);

    /// <summary>Steering (length 0 to 1, screen axes: x right, y forward) from the arrows and WASD, or else the stick.</summary>
    public static Vector2 KeysOrStick(InputState input)
    {
        float x = Axis(input, KeyNames.RIGHT, KeyNames.D) - Axis(input, KeyNames.LEFT, KeyNames.A);
        float y = Axis(input, KeyNames.UP, KeyNames.W) - Axis(input, KeyNames.DOWN, KeyNames.S);
        if (x != 0f || y != 0f)
        {
            return Vector2.Normalize(new Vector2(x, y));
        }
        Vector2 stick = input.Stick;
        float length = stick.Length();
        if (length <= STICK_DEAD_ZONE || !float.IsFinite(length))
        {
            return Vector2.Zero;
        }
        return stick / length * MathF.Min(1f, (length - STICK_DEAD_ZONE) / (STICK_FULL - STICK_DEAD_ZONE));
    }

    private static float Axis(InputState input, string key, string other) => input.IsKeyHeld(key) || input.IsKeyHeld(other) ? 1f : 0f;
}
