using System.Globalization;
using System.Text;
using Platform;
using Platform.UI;
using VTCore.Events;

namespace VTGameplay;

/// <summary>One row of a ranking table: position, name, points, and colours for the local player and the podium.</summary>
public sealed class RankingCell : Component
{
    internal string m_pointsFormat = "{0}pts";
    internal Image? m_background;
    internal Image? m_icon;
    internal TextLabel? m_nameText;
    internal TextLabel? m_pointsText;
    internal TextLabel? m_positionText;
    internal int m_fontSizeChangePerPosition;
    internal bool m_colorLocalPlayerDifferent;
    internal Color m_otherBackgroundColor = Color.Black;
    internal Color m_playeBackgroundrColor = Color.Gray;
    internal Color m_otherTextColor = Color.Black;
    internal Color m_playerTextColor = Color.Gray;
    internal bool m_colorWinningPositions = true;
    internal Color m_firstColor = Color.Yellow;
    internal Color m_secondColor = Color.Gray;
    internal Color m_thirdColor = Color.Magenta;
    internal Color m_normalColor = Color.Black;

    // A live ranking re-shows its rows many times a second, and a new table comes with every level:
    // texts made once per value are kept for the run, so steady play makes no garbage. Bounded, since
    // points may grow without limit.
    private const int MAX_CACHED_TEXTS = 1024;

    // Positions whose texts are made with a cell that prepares its texts.
    private const int PREPARED_POSITIONS = 10;
    private const string POSITION_FORMAT = "{0}";

    // Texts for 0 to this many points (and for the first positions) are made when the cell is created,
    // with its level, so a ranking whose points stay in that range makes none while playing; -1: none.
    internal int m_preparedPoints = -1;

    protected override void OnCreate()
    {
        if (m_preparedPoints < 0 || RunHubs.Find<TextCache>() is not { } cache)
        {
            return;
        }
        ForCurrentCulture(cache);
        for (int points = 0; points <= m_preparedPoints; points++)
        {
            Cached(cache, m_pointsFormat, points);
        }
        for (int position = 1; position <= PREPARED_POSITIONS; position++)
        {
            Cached(cache, POSITION_FORMAT, position);
        }
    }

    /// <summary>Shows <paramref name="player"/> at <paramref name="position"/>, counted from 0.</summary>
    public void Init(RankedPlayer player, int position)
    {
        // Outside a run (a cell shown by itself) nothing is kept.
        TextCache cache = ForCurrentCulture(RunHubs.Find<TextCache>() ?? new TextCache());
        if (m_nameText != null)
        {
            m_nameText.Text = player.Name;
        }
        if (m_pointsText != null)
        {
            m_pointsText.Text = Cached(cache, m_pointsFormat, player.Points);
        }
        if (m_colorLocalPlayerDifferent)
        {
            if (m_background != null)
            {
                m_background.Color = player.IsLocalPlayer ? m_playeBackgroundrColor : m_otherBackgroundColor;
            }
            if (m_nameText != null)
            {
                m_nameText.Color = player.IsLocalPlayer ? m_playerTextColor : m_otherTextColor;
            }
        }
        if (m_positionText != null)
        {
            m_positionText.Text = Cached(cache, POSITION_FORMAT, position + 1);
        }
        if (m_nameText != null)
        {
            m_nameText.BestFitMaxSize = m_nameText.FontSize - position * m_fontSizeChangePerPosition;
        }
        if (m_colorWinningPositions && m_icon != null)
        {
            m_icon.Color = position switch
            {
                0 => m_firstColor,
                1 => m_secondColor,
                2 => m_thirdColor,
                _ => m_normalColor,
            };
        }
    }

    private static TextCache ForCurrentCulture(TextCache cache)
    {
        if (!ReferenceEquals(cache.m_culture, CultureInfo.CurrentCulture))
        {
            cache.m_texts.Clear();
            cache.m_culture = CultureInfo.CurrentCulture;
        }
        return cache;
    }

    private static string Cached(TextCache cache, string format, int value)
    {
        if (cache.m_texts.TryGetValue((format, value), out string? text))
        {
            return text;
        }
        if (!cache.m_formats.TryGetValue(format, out CompositeFormat? parsed))
        {
            parsed = CompositeFormat.Parse(format);
            cache.m_formats.Add(format, parsed);
        }
        // Parsed once, and the value passed unboxed: a new value costs only its text.
        text = string.Format(CultureInfo.CurrentCulture, parsed, value);
        if (cache.m_texts.Count < MAX_CACHED_TEXTS)
        {
            cache.m_texts.Add((format, value), text);
        }
        return text;
    }

    // This run's formatted texts by format and value, for the culture they were made in.
    private sealed class TextCache
    {
        // Room for every text it may keep, so a new value shown in play only makes its text.
        public readonly Dictionary<(string Format, int Value), string> m_texts = new(MAX_CACHED_TEXTS);
        public readonly Dictionary<string, CompositeFormat> m_formats = new(StringComparer.Ordinal);
        public CultureInfo? m_culture;
    }
}
