/*
 * Supplies the name tables that RandomAINameManager hands out, one full and one restricted. The
 * groups are private source arrays that the two build methods only read, spreading them into a
 * newly allocated array on each call. The manager's per-run state calls each method once, then
 * shuffles the results in place and walks them with one shared index. Until a shuffle happens, the
 * order of groups and entries here is the order in which players get their names.
 */
namespace VTGameplay;

/// <summary>
/// The built-in names for computer players, in groups. The full table is every group in order; the
/// restricted table drops the Chinese, Japanese and Korean groups and the first three nicknames of
/// the first nickname group, for fonts without those scripts.
/// </summary>
internal static class RandomAINameNames
{
    private static readonly string[] s_male =
    [
        "James", "John", "Robert", "Michael", "William", "David", "Richard", "Joseph", "Thomas", "Charles",
        "Daniel", "Matthew", "Anthony", "Mark", "Donald", "Steven", "Paul", "Andrew", "Joshua", "Kenneth",
        "Kevin", "Brian", "George", "Edward", "Ronald", "Timothy", "Jason", "Jeffrey", "Ryan", "Jacob",
        "Gary", "Nicholas", "Eric", "Jonathan", "Stephen", "Larry", "Justin", "Scott", "Brandon", "Benjamin",
        "Samuel", "Gregory", "Frank", "Alexander", "Raymond", "Patrick", "Jack", "Dennis", "Jerry", "Tyler",
        "Aaron", "Jose", "Adam", "Henry", "Nathan", "Douglas", "Zachary", "Peter", "Kyle", "Walter",
        "Ethan", "Jeremy",
    ];

    /// <summary>
    /// Left out of the restricted table as a whole, so names in this script belong here or in the
    /// second such group, not in a group that both tables spread.
    /// </summary>
    private static readonly string[] s_chinese1 =
    [
        "王伟", "李娜", "张敏", "刘洋", "陈静", "杨帆", "赵磊", "黄勇", "周杰", "吴军",
        "徐明", "孙丽", "胡斌", "朱红", "高峰", "林涛", "何平", "郭亮", "马超", "罗斌",
    ];

    private static readonly string[] s_japanese1 =
    [
        "はると", "ゆうと", "そうた", "ゆい", "あおい", "さくら", "ひなた", "りく", "めい", "こはる", "かいと",
    ];

    private static readonly string[] s_korean1 =
    [
        "민준", "서연", "지훈", "하은", "도윤", "서준", "지우", "예준", "수아", "시우",
    ];

    /// <summary>
    /// Order matters here: the restricted table drops entries by position, so a name inserted at
    /// the front shifts which ones are left out.
    /// </summary>
    private static readonly string[] s_nicknames1 =
    [
        "Shadow", "Blaze", "Viper", "Ace", "Ghost", "Rocket", "Storm", "Maverick", "Phoenix", "Falcon",
        "Tiger", "Wolf", "Ninja", "Turbo", "Bolt", "Hunter", "Sniper", "Titan", "Raven", "Cobra",
        "Zephyr", "Frost", "Comet", "Spike",
    ];

    private static readonly string[] s_female =
    [
        "Mary", "Patricia", "Jennifer", "Linda", "Elizabeth", "Barbara", "Susan", "Jessica", "Sarah", "Karen",
        "Nancy", "Lisa", "Betty", "Margaret", "Sandra", "Ashley", "Kimberly", "Emily", "Donna", "Michelle",
        "Dorothy", "Carol", "Amanda", "Melissa", "Deborah", "Stephanie", "Rebecca", "Sharon", "Laura", "Cynthia",
        "Kathleen", "Amy", "Shirley", "Angela", "Helen", "Anna", "Brenda", "Pamela", "Nicole", "Emma",
        "Samantha", "Katherine", "Christine", "Debra", "Rachel", "Catherine", "Carolyn", "Janet", "Ruth", "Maria",
        "Heather", "Diane", "Virginia", "Julie", "Joyce", "Victoria", "Olivia", "Kelly", "Christina", "Lauren",
        "Joan",
    ];

    private static readonly string[] s_chinese2 =
    [
        "李秀英", "王芳", "张丽", "刘婷", "陈晨", "杨雪", "赵倩", "黄蓉", "周琳", "吴悦",
        "徐静", "孙悦", "胡蝶", "朱琳", "高洁", "林萍", "何欢", "郭敏", "马丽", "罗兰",
    ];

    private static readonly string[] s_japanese2 =
    [
        "たくみ", "ひろし", "けんた", "ゆうな", "みお", "りん", "あかり", "ゆき", "なつき", "しょう", "そら",
    ];

    private static readonly string[] s_korean2 =
    [
        "지아", "하준", "은우", "유나", "건우", "채원", "현우", "지민", "소율", "준서",
    ];

    private static readonly string[] s_nicknames2 =
    [
        "Blitz", "Nova", "Dash", "Echo", "Fury", "Glitch", "Havoc", "Jinx", "Karma", "Lynx",
        "Mystic", "Nitro", "Onyx", "Pixel", "Quake", "Rogue", "Sable", "Talon", "Vortex", "Wraith",
        "Xeno", "Yeti", "Zen", "Orbit",
    ];

    private static readonly string[] s_extra = ["Oliver", "Sophia"];

    /// <summary>
    /// With 3, "Shadow", "Blaze" and "Viper" are skipped and the restricted nicknames begin at
    /// "Ace". It must not exceed the length of the first nickname group, or AsSpan throws.
    /// </summary>
    private const int RESTRICTED_SKIPPED_NICKNAMES = 3;

    /// <summary>
    /// Yields 255 names: 127 up to the first nicknames, 126 from the female names through the
    /// second nicknames, and 2 extras.
    /// </summary>
    public static string[] BuildFull() =>
    [
        .. s_male, .. s_chinese1, .. s_japanese1, .. s_korean1, .. s_nicknames1,
        .. s_female, .. s_chinese2, .. s_japanese2, .. s_korean2, .. s_nicknames2, .. s_extra,
    ];

    /// <summary>
    /// Yields 170 names: 62 + 21 + 61 + 24 + 2. Being shorter than the full table, it makes the
    /// manager restart a shared index of 170 or more at 0.
    /// </summary>
    public static string[] BuildRestricted() =>
    [
        .. s_male, .. s_nicknames1.AsSpan(RESTRICTED_SKIPPED_NICKNAMES),
        .. s_female, .. s_nicknames2, .. s_extra,
    ];
}
