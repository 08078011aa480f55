using Platform.Audio;
using VTAudio;
using static SoundGenerator;

/// <summary>
/// The game's sounds, each generated on first use (a few milliseconds) and then kept. The sound
/// list holds the framework's interface sounds; the effects are the game's own.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip> s_buttonPositive = new(() => TwoNotes("ButtonPositive", 76, 83));
    private static readonly Lazy<AudioClip> s_buttonNegative = new(() => TwoNotes("ButtonNegative", 71, 64));
    private static readonly Lazy<AudioClip> s_autoButton = new(BuildAutoButton);
    private static readonly Lazy<AudioClip> s_talk = new(BuildTalk);
    private static readonly Lazy<AudioClip> s_newRecord = new(BuildNewRecord);
    private static readonly Lazy<AudioClip> s_musicMain = new(BuildMusicMain);
    private static readonly Lazy<AudioClip> s_musicMenu = new(BuildMusicMenu);
    private static readonly Lazy<AudioClip> s_leap = new(BuildLeap);
    private static readonly Lazy<AudioClip> s_land = new(BuildLand);
    private static readonly Lazy<AudioClip> s_knockOver = new(BuildKnockOver);
    private static readonly Lazy<AudioClip> s_cannonShot = new(BuildCannonShot);
    private static readonly Lazy<AudioClip> s_delivery = new(BuildDelivery);
    private static readonly Lazy<AudioClip> s_levelComplete = new(BuildLevelComplete);
    private static int s_generating;

    public static AudioClip ButtonPositive => s_buttonPositive.Value;

    public static AudioClip ButtonNegative => s_buttonNegative.Value;

    public static AudioClip AutoButton => s_autoButton.Value;

    public static AudioClip Talk => s_talk.Value;

    public static AudioClip NewRecord => s_newRecord.Value;

    /// <summary>A loop of two bars at 120 beats a minute.</summary>
    public static AudioClip MusicMain => s_musicMain.Value;

    /// <summary>A slower loop of two bars at 96 beats a minute.</summary>
    public static AudioClip MusicMenu => s_musicMenu.Value;

    /// <summary>A pickup leaps onto the stretcher.</summary>
    public static AudioClip Leap => s_leap.Value;

    /// <summary>A pickup lands on the stretcher or in the ambulance.</summary>
    public static AudioClip Land => s_land.Value;

    /// <summary>A hazard knocks the medics over.</summary>
    public static AudioClip KnockOver => s_knockOver.Value;

    public static AudioClip CannonShot => s_cannonShot.Value;

    /// <summary>A pickup is thrown into the ambulance.</summary>
    public static AudioClip Delivery => s_delivery.Value;

    public static AudioClip LevelComplete => s_levelComplete.Value;

    /// <summary>Every clip, generated now; for tools and tests.</summary>
    public static IReadOnlyList<AudioClip> All =>
    [
        ButtonPositive, ButtonNegative, AutoButton, Talk, NewRecord, MusicMain, MusicMenu,
        Leap, Land, KnockOver, CannonShot, Delivery, LevelComplete,
    ];

    /// <summary>
    /// Starts generating the interface sounds (the music loops among them, tens of milliseconds in all)
    /// on other threads, so that <see cref="CreateSoundList"/> finds them made instead of making them one
    /// after another while the game is built. Returns at once; calling it again does nothing more.
    /// </summary>
    public static void StartGenerating()
    {
        if (Interlocked.Exchange(ref s_generating, 1) != 0)
        {
            return;
        }
        foreach (Lazy<AudioClip> clip in (Lazy<AudioClip>[])[s_musicMenu, s_musicMain, s_newRecord, s_buttonPositive, s_buttonNegative, s_autoButton, s_talk])
        {
            // A clip asked for before its task ran is made by the one who asks; the task then finds it made.
            Task.Run(() => clip.Value);
        }
    }

    /// <summary>A new sound list with the interface sounds and their volumes; <c>Example</c> stays empty.</summary>
    public static AudioSoundList CreateSoundList() => new()
    {
        ButtonPositive = new AudioClipReference(ButtonPositive, 0.8f),
        ButtonNegative = new AudioClipReference(ButtonNegative, 0.8f),
        AutoButton = new AudioClipReference(AutoButton, 0.6f),
        Talk = new AudioClipReference(Talk, 0.5f),
        NewRecord = new AudioClipReference(NewRecord, 0.9f),
        MusicMain = new AudioClipReference(MusicMain, 0.5f),
        MusicMenu = new AudioClipReference(MusicMenu, 0.5f),
    };

    private static AudioClip TwoNotes(string name, int first, int second)
    {
        float[] b = Buffer(0.2f, SFX_RATE);
        var voice = new Voice(Attack: 0.003f, Decay: 0.08f, Release: 0.02f, Brightness: 0.4f);
        AddTone(b, SFX_RATE, Note(first), 0f, 0.09f, 0.6f, voice);
        AddTone(b, SFX_RATE, Note(second), 0.07f, 0.13f, 0.6f, voice);
        return Finish(name, b, SFX_RATE);
    }

    private static AudioClip BuildAutoButton()
    {
        float[] b = Buffer(0.035f, SFX_RATE);
        AddTone(b, SFX_RATE, 2200f, 0f, 0.035f, 0.5f, new Voice(Attack: 0.001f, Decay: 0.008f, Release: 0.01f, Brightness: 0f));
        return Finish("AutoButton", b, SFX_RATE);
    }

    private static AudioClip BuildTalk()
    {
        float[] b = Buffer(0.06f, SFX_RATE);
        AddTone(b, SFX_RATE, 520f, 0f, 0.06f, 0.5f, new Voice(Attack: 0.004f, Decay: 0.04f, Release: 0.015f, Brightness: 0.8f), 600f);
        return Finish("Talk", b, SFX_RATE);
    }

    private static AudioClip BuildNewRecord()
    {
        float[] b = Buffer(1.0f, SFX_RATE);
        var voice = new Voice(Attack: 0.004f, Decay: 0.18f, Release: 0.03f, Brightness: 0.5f);
        int[] notes = [72, 76, 79];
        for (int i = 0; i < notes.Length; i++)
        {
            AddTone(b, SFX_RATE, Note(notes[i]), i * 0.1f, 0.2f, 0.5f, voice);
        }
        var ring = new Voice(Attack: 0.006f, Decay: 0.4f, Release: 0.1f, Brightness: 0.5f);
        AddTone(b, SFX_RATE, Note(84), 0.3f, 0.7f, 0.5f, ring);
        AddTone(b, SFX_RATE, Note(79), 0.3f, 0.7f, 0.3f, ring);
        return Finish("NewRecord", b, SFX_RATE);
    }

    private static AudioClip BuildMusicMain()
    {
        // 120 beats a minute: 11025 samples a beat, 8 beats; every note ends inside its own step.
        const float BEAT = 0.5f;
        float[] b = Buffer(8 * BEAT, MUSIC_RATE);
        var bass = new Voice(Attack: 0.006f, Decay: 0.35f, Release: 0.04f, Brightness: 0.4f);
        var pluck = new Voice(Attack: 0.003f, Decay: 0.12f, Release: 0.03f, Brightness: 0.6f);
        int[] roots = [48, 48, 53, 53, 55, 55, 48, 48];
        int[][] chords = [[60, 64, 67], [60, 64, 67], [60, 65, 69], [60, 65, 69], [59, 62, 67], [59, 62, 67], [60, 64, 67], [64, 67, 72]];
        for (int i = 0; i < 8; i++)
        {
            AddTone(b, MUSIC_RATE, Note(roots[i]), i * BEAT, BEAT * 0.9f, 0.45f, bass);
            for (int step = 0; step < 2; step++)
            {
                int note = chords[i][(i + step) % 3] + 12;
                AddTone(b, MUSIC_RATE, Note(note), i * BEAT + step * BEAT / 2, BEAT / 2 * 0.9f, 0.22f, pluck);
            }
        }
        return Finish("MusicMain", b, MUSIC_RATE, 0.7f);
    }

    private static AudioClip BuildMusicMenu()
    {
        // 96 beats a minute: 13781.25 samples a beat, 8 beats (110250 samples) of soft bell chords.
        const float BEAT = 0.625f;
        float[] b = Buffer(8 * BEAT, MUSIC_RATE);
        var bell = new Voice(Attack: 0.01f, Decay: 0.6f, Release: 0.08f, Brightness: 0.3f);
        int[][] chords = [[57, 60, 64], [53, 57, 60], [55, 59, 62], [52, 55, 59]];
        for (int c = 0; c < chords.Length; c++)
        {
            for (int n = 0; n < 3; n++)
            {
                AddTone(b, MUSIC_RATE, Note(chords[c][n]), c * 2 * BEAT + n * 0.04f, 2 * BEAT * 0.9f - n * 0.04f, 0.25f, bell);
            }
            AddTone(b, MUSIC_RATE, Note(chords[c][2] + 12), c * 2 * BEAT + BEAT, BEAT * 0.85f, 0.15f, bell);
        }
        return Finish("MusicMenu", b, MUSIC_RATE, 0.6f);
    }

    private static AudioClip BuildLeap()
    {
        float[] b = Buffer(0.2f, SFX_RATE);
        AddTone(b, SFX_RATE, 320f, 0f, 0.2f, 0.6f, new Voice(Attack: 0.005f, Decay: 0.15f, Release: 0.04f, Brightness: 0.3f), 760f);
        return Finish("Leap", b, SFX_RATE);
    }

    private static AudioClip BuildLand()
    {
        float[] b = Buffer(0.22f, SFX_RATE);
        AddTone(b, SFX_RATE, 110f, 0f, 0.22f, 0.8f, new Voice(Attack: 0.002f, Decay: 0.07f, Release: 0.04f, Brightness: 0.2f), 55f);
        AddNoise(b, SFX_RATE, 0f, 0.08f, 0.5f, new Voice(Attack: 0.001f, Decay: 0.02f, Release: 0.02f), 1800f, 11u);
        return Finish("Land", b, SFX_RATE);
    }

    private static AudioClip BuildKnockOver()
    {
        float[] b = Buffer(0.5f, SFX_RATE);
        AddNoise(b, SFX_RATE, 0f, 0.25f, 0.6f, new Voice(Attack: 0.001f, Decay: 0.06f, Release: 0.05f), 2500f, 23u);
        var wobble = new Voice(Attack: 0.005f, Decay: 0.25f, Release: 0.06f, Brightness: 0.5f);
        AddTone(b, SFX_RATE, 420f, 0.02f, 0.24f, 0.4f, wobble, 260f);
        AddTone(b, SFX_RATE, 300f, 0.22f, 0.28f, 0.4f, wobble, 160f);
        return Finish("KnockOver", b, SFX_RATE);
    }

    private static AudioClip BuildCannonShot()
    {
        float[] b = Buffer(0.55f, SFX_RATE);
        AddTone(b, SFX_RATE, 80f, 0f, 0.55f, 0.9f, new Voice(Attack: 0.002f, Decay: 0.15f, Release: 0.08f, Brightness: 0.3f), 40f);
        AddNoise(b, SFX_RATE, 0f, 0.4f, 0.8f, new Voice(Attack: 0.001f, Decay: 0.08f, Release: 0.08f), 900f, 37u);
        return Finish("CannonShot", b, SFX_RATE);
    }

    private static AudioClip BuildDelivery()
    {
        float[] b = Buffer(0.45f, SFX_RATE);
        var ding = new Voice(Attack: 0.002f, Decay: 0.16f, Release: 0.05f, Brightness: 0.2f);
        AddTone(b, SFX_RATE, 1320f, 0f, 0.45f, 0.4f, ding);
        AddTone(b, SFX_RATE, 1980f, 0f, 0.45f, 0.2f, ding);
        return Finish("Delivery", b, SFX_RATE);
    }

    private static AudioClip BuildLevelComplete()
    {
        float[] b = Buffer(1.3f, SFX_RATE);
        var brass = new Voice(Attack: 0.01f, Decay: 0.3f, Release: 0.03f, Brightness: 0.7f);
        int[] run = [72, 76, 79];
        for (int i = 0; i < run.Length; i++)
        {
            AddTone(b, SFX_RATE, Note(run[i]), i * 0.12f, 0.14f, 0.45f, brass);
        }
        var hold = new Voice(Attack: 0.015f, Decay: 0.6f, Release: 0.15f, Brightness: 0.6f);
        foreach (int n in new[] { 72, 76, 79, 84 })
        {
            AddTone(b, SFX_RATE, Note(n), 0.4f, 0.9f, 0.3f, hold);
        }
        return Finish("LevelComplete", b, SFX_RATE);
    }
}
