/*
 * Generates the random-name rows by combining fixed syllable tables, and merges them into an
 * existing text table. Rows yields the family, given and whole names in that order, building each
 * text with Join and Row; Merge removes the old rows recognised by IsNameId, adds the new ones and
 * sorts by id. The output depends on nothing but the tables and the RandomNames constants, so
 * repeated runs give the same text. Table sizes and loop counts together must fill the id ranges
 * exactly, which means that neither can change alone.
 */
using System.Globalization;

namespace Delve.Game.Tests;

/// <summary>
/// Makes the random-name rows of "@gametext" from syllable lists: family names 20000–20999,
/// given names 25000–27799 and whole names 30000–34999, each in English, Simplified Chinese,
/// Traditional Chinese and Russian. Run the tests with DELVE_WRITE_NAMES=1 to write them into
/// content/gametext.csv.
/// </summary>
internal static class RandomNameTexts
{
    /// <summary>A syllable in English, Simplified Chinese, Traditional Chinese and Russian.</summary>
    private readonly record struct Syllable(string En, string Sc, string Tc, string Ru);

    private static Syllable S(string en, string sc, string tc, string ru) => new(en, sc, tc, ru);

    /// <summary>
    /// Forty entries give 40 single names plus 40 times 24 pairs, which is the 1000 ids of the
    /// family range. One more entry would make 1025 rows and run past 20999, where IsNameId no
    /// longer recognises them. Reordering entries moves names to other ids.
    /// </summary>
    private static readonly Syllable[] Family =
    {
        S("Lin", "林", "林", "Линь"), S("Chen", "陈", "陳", "Чэнь"), S("Wang", "王", "王", "Ван"), S("Li", "李", "李", "Ли"),
        S("Zhang", "张", "張", "Чжан"), S("Liu", "刘", "劉", "Лю"), S("Yang", "杨", "楊", "Ян"), S("Zhao", "赵", "趙", "Чжао"),
        S("Huang", "黄", "黃", "Хуан"), S("Zhou", "周", "周", "Чжоу"), S("Wu", "吴", "吳", "У"), S("Xu", "徐", "徐", "Сюй"),
        S("Sun", "孙", "孫", "Сунь"), S("Ma", "马", "馬", "Ма"), S("Zhu", "朱", "朱", "Чжу"), S("Hu", "胡", "胡", "Ху"),
        S("Guo", "郭", "郭", "Го"), S("He", "何", "何", "Хэ"), S("Gao", "高", "高", "Гао"), S("Luo", "罗", "羅", "Ло"),
        S("Zheng", "郑", "鄭", "Чжэн"), S("Liang", "梁", "梁", "Лян"), S("Xie", "谢", "謝", "Се"), S("Song", "宋", "宋", "Сун"),
        S("Tang", "唐", "唐", "Тан"), S("Han", "韩", "韓", "Хань"), S("Feng", "冯", "馮", "Фэн"), S("Deng", "邓", "鄧", "Дэн"),
        S("Cao", "曹", "曹", "Цао"), S("Peng", "彭", "彭", "Пэн"), S("Zeng", "曾", "曾", "Цзэн"), S("Xiao", "萧", "蕭", "Сяо"),
        S("Tian", "田", "田", "Тянь"), S("Dong", "董", "董", "Дун"), S("Yuan", "袁", "袁", "Юань"), S("Pan", "潘", "潘", "Пань"),
        S("Jiang", "蒋", "蔣", "Цзян"), S("Cai", "蔡", "蔡", "Цай"), S("Yu", "余", "余", "Юй"), S("Du", "杜", "杜", "Ду"),
    };

    /// <summary>
    /// Fifty-six entries times 50 partners fill the 2800 given-name ids. Some syllables share a
    /// spelling but not a character, so different rows can read alike in English: 25014 and 25016
    /// are both "Yunzi", with 子 and 梓.
    /// </summary>
    private static readonly Syllable[] Given =
    {
        S("Yun", "云", "雲", "Юнь"), S("Feng", "风", "風", "Фэн"), S("Xue", "雪", "雪", "Сюэ"), S("Yue", "月", "月", "Юэ"),
        S("Xing", "星", "星", "Син"), S("Chen", "辰", "辰", "Чэнь"), S("Tian", "天", "天", "Тянь"), S("Ming", "明", "明", "Мин"),
        S("Hua", "华", "華", "Хуа"), S("Long", "龙", "龍", "Лун"), S("Fei", "飞", "飛", "Фэй"), S("Yu", "宇", "宇", "Юй"),
        S("Xuan", "轩", "軒", "Сюань"), S("Hao", "浩", "浩", "Хао"), S("Ran", "然", "然", "Жань"), S("Zi", "子", "子", "Цзы"),
        S("Han", "涵", "涵", "Хань"), S("Zi", "梓", "梓", "Цзы"), S("Xuan", "萱", "萱", "Сюань"), S("Ruo", "若", "若", "Жо"),
        S("Chen", "晨", "晨", "Чэнь"), S("Jia", "嘉", "嘉", "Цзя"), S("Yi", "怡", "怡", "И"), S("Xin", "欣", "欣", "Синь"),
        S("Wen", "文", "文", "Вэнь"), S("Bo", "博", "博", "Бо"), S("Yuan", "远", "遠", "Юань"), S("Feng", "峰", "峰", "Фэн"),
        S("Lan", "岚", "嵐", "Лань"), S("Qing", "清", "清", "Цин"), S("Quan", "泉", "泉", "Цюань"), S("Hai", "海", "海", "Хай"),
        S("Bo", "波", "波", "Бо"), S("Ling", "凌", "凌", "Лин"), S("Xiao", "霄", "霄", "Сяо"), S("Xiang", "翔", "翔", "Сян"),
        S("Yu", "羽", "羽", "Юй"), S("Jian", "剑", "劍", "Цзянь"), S("Feng", "锋", "鋒", "Фэн"), S("Yong", "勇", "勇", "Юн"),
        S("Yi", "毅", "毅", "И"), S("Jie", "杰", "傑", "Цзе"), S("Jun", "俊", "俊", "Цзюнь"), S("Ying", "英", "英", "Ин"),
        S("Hao", "豪", "豪", "Хао"), S("Yi", "逸", "逸", "И"), S("Si", "思", "思", "Сы"), S("Yue", "悦", "悅", "Юэ"),
        S("Lin", "琳", "琳", "Линь"), S("Yao", "瑶", "瑤", "Яо"), S("Ting", "婷", "婷", "Тин"), S("Jing", "静", "靜", "Цзин"),
        S("Qiu", "秋", "秋", "Цю"), S("Chun", "春", "春", "Чунь"), S("Xia", "夏", "夏", "Ся"), S("Dong", "冬", "冬", "Дун"),
    };

    /// <summary>
    /// Twenty starts, ten middles and twenty-five ends multiply to the 5000 whole-name ids. Starts
    /// carry the capital letter; the other two tables are already in lower case.
    /// </summary>
    private static readonly Syllable[] Start =
    {
        S("Ar", "阿", "阿", "Ар"), S("Bel", "贝", "貝", "Бел"), S("Cor", "科", "科", "Кор"), S("Dra", "德拉", "德拉", "Дра"),
        S("El", "埃", "埃", "Эл"), S("Fa", "法", "法", "Фа"), S("Gal", "加", "加", "Гал"), S("Hal", "哈", "哈", "Хал"),
        S("Is", "伊", "伊", "Ис"), S("Ka", "卡", "卡", "Ка"), S("Lo", "洛", "洛", "Ло"), S("Mor", "莫", "莫", "Мор"),
        S("Nar", "纳", "納", "Нар"), S("Or", "奥", "奧", "Ор"), S("Per", "佩", "佩", "Пер"), S("Ra", "拉", "拉", "Ра"),
        S("Sel", "塞", "塞", "Сел"), S("Tor", "托", "托", "Тор"), S("Val", "瓦", "瓦", "Вал"), S("Zan", "赞", "贊", "Зан"),
    };

    private static readonly Syllable[] Middle =
    {
        S("an", "安", "安", "ан"), S("el", "尔", "爾", "ел"), S("i", "伊", "伊", "и"), S("o", "奥", "奧", "о"),
        S("un", "温", "溫", "ун"), S("ar", "亚", "亞", "ар"), S("is", "斯", "斯", "ис"), S("en", "恩", "恩", "ен"),
        S("or", "欧", "歐", "ор"), S("a", "阿", "阿", "а"),
    };

    private static readonly Syllable[] End =
    {
        S("dor", "多尔", "多爾", "дор"), S("wen", "文", "文", "вен"), S("ric", "里克", "里克", "рик"), S("thas", "萨斯", "薩斯", "тас"),
        S("mir", "米尔", "米爾", "мир"), S("ion", "伊恩", "伊恩", "ион"), S("ra", "拉", "拉", "ра"), S("gorn", "戈恩", "戈恩", "горн"),
        S("lin", "林", "林", "лин"), S("var", "瓦尔", "瓦爾", "вар"), S("das", "达斯", "達斯", "дас"), S("mund", "蒙德", "蒙德", "мунд"),
        S("wyn", "温", "溫", "вин"), S("tar", "塔尔", "塔爾", "тар"), S("bek", "贝克", "貝克", "бек"), S("sha", "莎", "莎", "ша"),
        S("los", "洛斯", "洛斯", "лос"), S("rin", "琳", "琳", "рин"), S("nor", "诺尔", "諾爾", "нор"), S("vik", "维克", "維克", "вик"),
        S("eth", "伊斯", "伊斯", "ет"), S("dris", "德里斯", "德里斯", "дрис"), S("kan", "坎", "坎", "кан"), S("mar", "马尔", "馬爾", "мар"),
        S("zor", "佐尔", "佐爾", "зор"),
    };

    /// <summary>The rows, "id,English,SimplifiedChinese,TraditionalChinese,Russian", in id order.</summary>
    public static IEnumerable<string> Rows()
    {
        uint id = RandomNames.FamilyFirst;
        foreach (var family in Family)
        {
            yield return Row(id++, family);
        }

        // Pairs continue the id sequence directly after the 40 single names, so the first one,
        // "Linchen", gets 20040.
        for (int a = 0; a < Family.Length; a++)
        {
            for (int k = 0; k < 24; k++)
            {
                // Partners are the next 24 entries, wrapping at the end of the table. As 24 is
                // less than 40, a syllable never meets itself and no partner repeats. The last
                // entry, Du, wraps to Lin at once and gives "Dulin" as 20976.
                yield return Row(id++, Join(Family[a], Family[(a + 1 + k) % Family.Length]));
            }
        }

        // The ranges do not touch, so the counter must jump; running on would number the given
        // names from 21000.
        id = RandomNames.GivenFirst;
        for (int a = 0; a < Given.Length; a++)
        {
            // Fifty of the 55 other entries are used, so the wrap again never reaches the syllable
            // itself. The first row is "Yunfeng".
            for (int k = 0; k < 50; k++)
            {
                yield return Row(id++, Join(Given[a], Given[(a + 1 + k) % Given.Length]));
            }
        }

        id = RandomNames.SingleFirst;
        foreach (var start in Start)
        {
            foreach (var middle in Middle)
            {
                foreach (var end in End)
                {
                    // The end changes fastest and the start slowest: the id is 30000 plus 250 per
                    // start, 25 per middle and 1 per end. It runs from "Arandor" at 30000 to
                    // "Zanazor" at 34999.
                    yield return Row(id++, Join(Join(start, middle), end));
                }
            }
        }
    }

    /// <summary>
    /// The second part loses its capital in English and Russian, so that the pair reads as one
    /// word; the Chinese texts are simply appended.
    /// </summary>
    private static Syllable Join(Syllable a, Syllable b) =>
        new(a.En + Lower(b.En), a.Sc + b.Sc, a.Tc + b.Tc, a.Ru + Lower(b.Ru));

    /// <summary>
    /// Lowers the first character alone and returns an empty string unchanged. The invariant form
    /// keeps the output the same whatever the machine's culture, which matters because the result
    /// is compared with a stored file.
    /// </summary>
    private static string Lower(string s) => s.Length == 0 ? s : char.ToLowerInvariant(s[0]) + s[1..];

    /// <summary>
    /// Fields are joined without quoting, so no syllable may contain a comma.
    /// </summary>
    private static string Row(uint id, Syllable s) =>
        string.Join(",", id.ToString(CultureInfo.InvariantCulture), s.En, s.Sc, s.Tc, s.Ru);

    /// <summary>The text table with its random-name rows replaced by the generated ones, in id order.</summary>
    public static string Merge(string table)
    {
        // Lines must end in CRLF, because a table with bare LF would stay one line. Empty lines
        // are dropped and the first remaining line is taken as the header, so an empty table
        // throws.
        var lines = table.Split("\r\n").Where(l => l.Length > 0).ToList();
        var header = lines[0];
        // Each row must start with a plain number followed by a comma; anything else throws when
        // the sequence is read.
        var keep = lines.Skip(1).Where(l => !IsNameId(uint.Parse(l[..l.IndexOf(',')], CultureInfo.InvariantCulture)));
        // Sorting parses the id, since comparing text would put 100000 before 20000.
        var all = keep.Concat(Rows()).OrderBy(l => uint.Parse(l[..l.IndexOf(',')], CultureInfo.InvariantCulture));
        return string.Join("\r\n", new[] { header }.Concat(all)) + "\r\n";
    }

    /// <summary>
    /// Lower bounds are included and upper bounds excluded: 20999 is a name id and 21000 is not.
    /// Merge deletes what this accepts, so a range that is too wide would cost other texts.
    /// </summary>
    public static bool IsNameId(uint id) =>
        id is >= RandomNames.FamilyFirst and < RandomNames.FamilyFirst + RandomNames.FamilyCount
            or >= RandomNames.GivenFirst and < RandomNames.GivenFirst + RandomNames.GivenCount
            or >= RandomNames.SingleFirst and < RandomNames.SingleFirst + RandomNames.SingleCount;
}
