using Platform.Animation;

/// <summary>
/// The medic animator: a running blend by "BlendSide" (x) and "Blend" (y), a fall-over that lies
/// face down for about a second, and a get-up that hands back to the running blend.
/// </summary>
internal static class MedicAnimations
{
    public const string MODEL = "Model";
    public const string LEG_LEFT = "LegL";
    public const string LEG_RIGHT = "LegR";

    public const float RUN_CYCLE = 0.5f;
    public const float FALL_OVER_SECONDS = 1.3f;
    public const float GET_UP_SECONDS = 0.5f;

    // Model origin is the body centre; lying face down puts the torso's centre this far lower.
    private const float LYING_DROP = -0.48f;

    private const string LEFT_PATH = MODEL + "/" + LEG_LEFT;
    private const string RIGHT_PATH = MODEL + "/" + LEG_RIGHT;

    public static AnimatorController Controller()
    {
        var controller = new AnimatorController("Medic");
        controller.AddFloat(MedicPawn.BLEND_PARAMETER);
        controller.AddFloat(MedicPawn.BLEND_SIDE_PARAMETER);
        controller.AddState(MedicAnimationEvents.RUN_STATE).Blend(MedicPawn.BLEND_SIDE_PARAMETER, MedicPawn.BLEND_PARAMETER,
            new BlendMotion(new(0f, 0f), Cycle("Idle", 0f, 0f, 0f, 0.01f)),
            new BlendMotion(new(0f, 1f), Cycle("RunForward", 38f, 0f, 9f, 0.05f)),
            new BlendMotion(new(0f, -1f), Cycle("RunBackward", 30f, 0f, -6f, 0.04f)),
            // BlendSide is positive when running to the medic's left.
            new BlendMotion(new(1f, 0f), Cycle("RunLeft", 0f, -22f, 0f, 0.04f)),
            new BlendMotion(new(-1f, 0f), Cycle("RunRight", 0f, 22f, 0f, 0.04f)));
        controller.AddState(MedicPawn.FALL_OVER_STATE, FallOver());
        controller.AddState(MedicPawn.GET_UP_STATE, GetUp());
        controller.DefaultStateName = MedicAnimationEvents.RUN_STATE;
        return controller;
    }

    // Every blend clip drives the same properties, so the blend's weights mix like with like.
    private static AnimationClip Cycle(string name, float legSwing, float sideStep, float lean, float bob)
    {
        var clip = new AnimationClip(name) { Loop = true };
        float h = RUN_CYCLE / 2f;
        float q = RUN_CYCLE / 4f;
        clip.AddCurve(LEFT_PATH, AnimatedProperty.LOCAL_EULER_X, Swing(legSwing));
        clip.AddCurve(RIGHT_PATH, AnimatedProperty.LOCAL_EULER_X, Swing(-legSwing));
        clip.AddCurve(LEFT_PATH, AnimatedProperty.LOCAL_EULER_Z, Swing(sideStep));
        clip.AddCurve(RIGHT_PATH, AnimatedProperty.LOCAL_EULER_Z, Swing(sideStep));
        clip.AddCurve(MODEL, AnimatedProperty.LOCAL_EULER_X, EasingCurve.Constant(0f, RUN_CYCLE, lean));
        clip.AddCurve(MODEL, AnimatedProperty.LOCAL_EULER_Z, EasingCurve.Constant(0f, RUN_CYCLE, -sideStep * 0.2f));
        // Two bobs per cycle, one per stride.
        clip.AddCurve(MODEL, AnimatedProperty.LOCAL_POSITION_Y,
            new EasingCurve(new Keyframe(0f, 0f), new Keyframe(q, bob), new Keyframe(h, 0f), new Keyframe(h + q, bob), new Keyframe(RUN_CYCLE, 0f)));
        clip.Length = RUN_CYCLE;
        return clip;
    }

    private static EasingCurve Swing(float amplitude)
    {
        float q = RUN_CYCLE / 4f;
        return new EasingCurve(new Keyframe(0f, 0f), new Keyframe(q, amplitude), new Keyframe(3f * q, -amplitude), new Keyframe(RUN_CYCLE, 0f));
    }

    private static AnimationClip FallOver()
    {
        var clip = new AnimationClip(MedicPawn.FALL_OVER_STATE);
        // Tips forward fast, bounces a little, then lies still.
        clip.AddCurve(MODEL, AnimatedProperty.LOCAL_EULER_X,
            new EasingCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 92f), new Keyframe(0.4f, 84f), new Keyframe(0.5f, 90f), new Keyframe(FALL_OVER_SECONDS, 90f)));
        clip.AddCurve(MODEL, AnimatedProperty.LOCAL_POSITION_Y,
            new EasingCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, LYING_DROP), new Keyframe(FALL_OVER_SECONDS, LYING_DROP)));
        clip.AddCurve(MODEL, AnimatedProperty.LOCAL_EULER_Z, EasingCurve.Constant(0f, FALL_OVER_SECONDS, 0f));
        StraightLegs(clip, FALL_OVER_SECONDS);
        clip.Length = FALL_OVER_SECONDS;
        return clip;
    }

    private static AnimationClip GetUp()
    {
        var clip = new AnimationClip(MedicPawn.GET_UP_STATE);
        clip.AddCurve(MODEL, AnimatedProperty.LOCAL_EULER_X, EasingCurve.EaseInOut(0f, 90f, GET_UP_SECONDS, 0f));
        clip.AddCurve(MODEL, AnimatedProperty.LOCAL_POSITION_Y,
            new EasingCurve(new Keyframe(0f, LYING_DROP), new Keyframe(GET_UP_SECONDS * 0.7f, 0.06f), new Keyframe(GET_UP_SECONDS, 0f)));
        clip.AddCurve(MODEL, AnimatedProperty.LOCAL_EULER_Z, EasingCurve.Constant(0f, GET_UP_SECONDS, 0f));
        StraightLegs(clip, GET_UP_SECONDS);
        clip.Length = GET_UP_SECONDS;
        // At the end the running blend takes over again.
        clip.AddEvent(GET_UP_SECONDS, nameof(MedicAnimationEvents.GotUp));
        return clip;
    }

    private static void StraightLegs(AnimationClip clip, float length)
    {
        foreach (string leg in (string[])[LEFT_PATH, RIGHT_PATH])
        {
            clip.AddCurve(leg, AnimatedProperty.LOCAL_EULER_X, EasingCurve.Constant(0f, length, 0f));
            clip.AddCurve(leg, AnimatedProperty.LOCAL_EULER_Z, EasingCurve.Constant(0f, length, 0f));
        }
    }
}
