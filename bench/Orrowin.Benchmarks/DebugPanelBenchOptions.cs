/*
 * Gives the options panel a fixed load: one object whose marked members become the panel's rows.
 * Two cycles run side by side over the option number n, the category by n % 24 and the kind by n %
 * 10, so neighbouring options differ in both. DebugPanelBenchmarks.NewPanel adds a fresh instance
 * to the registry each time, and the start values come from the initializers. The buttons share
 * one counter, while each other option keeps its own value and touches nothing else. The category
 * texts must stay as written, because SetupBuilt opens three of them by the same strings.
 */
using Orrowin.debug;

namespace Orrowin.Benchmarks;

/// <summary>A container of 250 options of every kind over the panel's categories (the size of the game's own).</summary>
public sealed class DebugPanelBenchOptions
{
    /// <summary>
    /// No numbers are given, so Slow is 0 and is what each pace option holds in a new container, as
    /// none of them has an initializer. A member put before Slow would change the start value of
    /// all 25.
    /// </summary>
    public enum Pace { Slow, Normal, Fast }

    /// <summary>
    /// Goes up by one for each call of any of the 100 button methods, so it tells how many presses
    /// there were but not which button took them. Unlike the members below it carries no
    /// DebugOption attribute. Nothing here sets it back; a new container starts at 0.
    /// </summary>
    public int Presses;

    /// <summary>
    /// Numbers ending in 0 to 3 are buttons: four in each ten, 100 of the 250. A button is a void
    /// method without parameters, and the old value that Presses++ yields is dropped. The body is a
    /// single addition, so a press adds next to nothing to what the panel itself spends.
    /// </summary>
    [DebugOption("登录", "button 0")] public void Button0() => Presses++;
    [DebugOption("生成物品", "button 1")] public void Button1() => Presses++;
    [DebugOption("精灵之力", "button 2")] public void Button2() => Presses++;
    [DebugOption("精灵", "button 3")] public void Button3() => Presses++;
    /// <summary>
    /// Numbers ending in 4 or 5 are texts, 50 in all. The type allows null, but each starts as a
    /// literal that ends in its own number, so a new container holds a different, non-empty text in
    /// each of them and builds no strings of its own.
    /// </summary>
    [DebugOption("资源", "text 4")] public string? Text4 { get; set; } = "value 4";
    [DebugOption("家园", "text 5")] public string? Text5 { get; set; } = "value 5";
    /// <summary>
    /// Numbers ending in 6 are ints that start at the option's own number, so a value that turns up
    /// in the wrong row can be told by sight.
    /// </summary>
    [DebugOption("家园工具", "count 6")] public int Count6 { get; set; } = 6;
    /// <summary>
    /// Numbers ending in 7 are floats that start a half above the option's number. Halves of this
    /// size are exact in a float, so 7.5 reads back as 7.5. They are also the only options that set
    /// Sort, to n % 3 - 1: here 7 % 3 is 1, which gives 0.
    /// </summary>
    [DebugOption("自动点击", "factor 7", Sort = 0)] public float Factor7 { get; set; } = 7.5f;
    /// <summary>
    /// Numbers ending in 8 are switches. None of the 25 has an initializer, so they begin as false.
    /// </summary>
    [DebugOption("关卡", "flag 8")] public bool Flag8 { get; set; }
    /// <summary>
    /// Ends the first block of ten, in which each kind has come up: four buttons, two texts, and
    /// one int, float, bool and enum. There are 25 such blocks, so the share of a kind in the whole
    /// load can be read off one block.
    /// </summary>
    [DebugOption("指定关卡", "pace 9")] public Pace Pace9 { get; set; }
    /// <summary>
    /// 10 % 10 is 0, so the kinds start over with a button, but 10 % 24 is still 10, so the
    /// category moves on to the eleventh. This offset between the two cycles is what mixes the
    /// kinds within a category.
    /// </summary>
    [DebugOption("测试活动", "button 10")] public void Button10() => Presses++;
    [DebugOption("活动", "button 11")] public void Button11() => Presses++;
    [DebugOption("活动bug", "button 12")] public void Button12() => Presses++;
    [DebugOption("家园任务", "button 13")] public void Button13() => Presses++;
    [DebugOption("加载指定存档", "text 14")] public string? Text14 { get; set; } = "value 14";
    [DebugOption("Debug", "text 15")] public string? Text15 { get; set; } = "value 15";
    [DebugOption("开发测试", "count 16")] public int Count16 { get; set; } = 16;
    /// <summary>
    /// 17 % 3 is 2, so Sort is 1. The next float is ten numbers on, which moves the remainder on by
    /// one: 27 % 3 is 0 and gives -1. Down the floats Sort therefore runs 0, 1, -1 and over again.
    /// </summary>
    [DebugOption("测试", "factor 17", Sort = 1)] public float Factor17 { get; set; } = 17.5f;
    [DebugOption("游戏速度", "flag 18")] public bool Flag18 { get; set; }
    [DebugOption("清晰度设置", "pace 19")] public Pace Pace19 { get; set; }
    [DebugOption("内购", "button 20")] public void Button20() => Presses++;
    [DebugOption("分析", "button 21")] public void Button21() => Presses++;
    [DebugOption("原生测试", "button 22")] public void Button22() => Presses++;
    /// <summary>
    /// Number 23 brings in the last of the 24 categories; no new category text comes after this
    /// line.
    /// </summary>
    [DebugOption("Showcases", "button 23")] public void Button23() => Presses++;
    /// <summary>
    /// 24 % 24 is 0, so the categories start over. This one had a button first and now gets a text,
    /// because 24 ends in 4. The options of a category are thus 24 numbers apart: here 0, 24, 48
    /// and on up to 240.
    /// </summary>
    [DebugOption("登录", "text 24")] public string? Text24 { get; set; } = "value 24";
    [DebugOption("生成物品", "text 25")] public string? Text25 { get; set; } = "value 25";
    [DebugOption("精灵之力", "count 26")] public int Count26 { get; set; } = 26;
    [DebugOption("精灵", "factor 27", Sort = -1)] public float Factor27 { get; set; } = 27.5f;
    [DebugOption("资源", "flag 28")] public bool Flag28 { get; set; }
    [DebugOption("家园", "pace 29")] public Pace Pace29 { get; set; }
    [DebugOption("家园工具", "button 30")] public void Button30() => Presses++;
    [DebugOption("自动点击", "button 31")] public void Button31() => Presses++;
    [DebugOption("关卡", "button 32")] public void Button32() => Presses++;
    [DebugOption("指定关卡", "button 33")] public void Button33() => Presses++;
    [DebugOption("测试活动", "text 34")] public string? Text34 { get; set; } = "value 34";
    [DebugOption("活动", "text 35")] public string? Text35 { get; set; } = "value 35";
    [DebugOption("活动bug", "count 36")] public int Count36 { get; set; } = 36;
    [DebugOption("家园任务", "factor 37", Sort = 0)] public float Factor37 { get; set; } = 37.5f;
    [DebugOption("加载指定存档", "flag 38")] public bool Flag38 { get; set; }
    [DebugOption("Debug", "pace 39")] public Pace Pace39 { get; set; }
    [DebugOption("开发测试", "button 40")] public void Button40() => Presses++;
    [DebugOption("测试", "button 41")] public void Button41() => Presses++;
    [DebugOption("游戏速度", "button 42")] public void Button42() => Presses++;
    [DebugOption("清晰度设置", "button 43")] public void Button43() => Presses++;
    [DebugOption("内购", "text 44")] public string? Text44 { get; set; } = "value 44";
    [DebugOption("分析", "text 45")] public string? Text45 { get; set; } = "value 45";
    [DebugOption("原生测试", "count 46")] public int Count46 { get; set; } = 46;
    [DebugOption("Showcases", "factor 47", Sort = 1)] public float Factor47 { get; set; } = 47.5f;
    /// <summary>
    /// Since 24 and 10 are both even, a category keeps to even or to odd last digits. This one has
    /// only even numbers, so it gets buttons, texts, ints and switches, but never a float or an
    /// enum.
    /// </summary>
    [DebugOption("登录", "flag 48")] public bool Flag48 { get; set; }
    /// <summary>
    /// The odd counterpart: 1, 25, 49 and so on give buttons, texts, floats and enums, but no int
    /// or switch. To have all the kinds on show, categories of both sorts must be open, as they are
    /// in SetupBuilt: 登录 and 关卡 are even, 测试 is odd.
    /// </summary>
    [DebugOption("生成物品", "pace 49")] public Pace Pace49 { get; set; }
    [DebugOption("精灵之力", "button 50")] public void Button50() => Presses++;
    [DebugOption("精灵", "button 51")] public void Button51() => Presses++;
    [DebugOption("资源", "button 52")] public void Button52() => Presses++;
    [DebugOption("家园", "button 53")] public void Button53() => Presses++;
    [DebugOption("家园工具", "text 54")] public string? Text54 { get; set; } = "value 54";
    [DebugOption("自动点击", "text 55")] public string? Text55 { get; set; } = "value 55";
    [DebugOption("关卡", "count 56")] public int Count56 { get; set; } = 56;
    [DebugOption("指定关卡", "factor 57", Sort = -1)] public float Factor57 { get; set; } = 57.5f;
    [DebugOption("测试活动", "flag 58")] public bool Flag58 { get; set; }
    [DebugOption("活动", "pace 59")] public Pace Pace59 { get; set; }
    [DebugOption("活动bug", "button 60")] public void Button60() => Presses++;
    [DebugOption("家园任务", "button 61")] public void Button61() => Presses++;
    [DebugOption("加载指定存档", "button 62")] public void Button62() => Presses++;
    [DebugOption("Debug", "button 63")] public void Button63() => Presses++;
    [DebugOption("开发测试", "text 64")] public string? Text64 { get; set; } = "value 64";
    [DebugOption("测试", "text 65")] public string? Text65 { get; set; } = "value 65";
    [DebugOption("游戏速度", "count 66")] public int Count66 { get; set; } = 66;
    [DebugOption("清晰度设置", "factor 67", Sort = 0)] public float Factor67 { get; set; } = 67.5f;
    [DebugOption("内购", "flag 68")] public bool Flag68 { get; set; }
    [DebugOption("分析", "pace 69")] public Pace Pace69 { get; set; }
    [DebugOption("原生测试", "button 70")] public void Button70() => Presses++;
    [DebugOption("Showcases", "button 71")] public void Button71() => Presses++;
    [DebugOption("登录", "button 72")] public void Button72() => Presses++;
    [DebugOption("生成物品", "button 73")] public void Button73() => Presses++;
    [DebugOption("精灵之力", "text 74")] public string? Text74 { get; set; } = "value 74";
    [DebugOption("精灵", "text 75")] public string? Text75 { get; set; } = "value 75";
    [DebugOption("资源", "count 76")] public int Count76 { get; set; } = 76;
    /// <summary>
    /// The first float of this category, after text 5, pace 29 and button 53. Its other float, 197,
    /// has Sort 1 as well, while the rest of the category leaves Sort unset.
    /// </summary>
    [DebugOption("家园", "factor 77", Sort = 1)] public float Factor77 { get; set; } = 77.5f;
    [DebugOption("家园工具", "flag 78")] public bool Flag78 { get; set; }
    [DebugOption("自动点击", "pace 79")] public Pace Pace79 { get; set; }
    [DebugOption("关卡", "button 80")] public void Button80() => Presses++;
    [DebugOption("指定关卡", "button 81")] public void Button81() => Presses++;
    [DebugOption("测试活动", "button 82")] public void Button82() => Presses++;
    [DebugOption("活动", "button 83")] public void Button83() => Presses++;
    [DebugOption("活动bug", "text 84")] public string? Text84 { get; set; } = "value 84";
    [DebugOption("家园任务", "text 85")] public string? Text85 { get; set; } = "value 85";
    [DebugOption("加载指定存档", "count 86")] public int Count86 { get; set; } = 86;
    [DebugOption("Debug", "factor 87", Sort = -1)] public float Factor87 { get; set; } = 87.5f;
    [DebugOption("开发测试", "flag 88")] public bool Flag88 { get; set; }
    [DebugOption("测试", "pace 89")] public Pace Pace89 { get; set; }
    [DebugOption("游戏速度", "button 90")] public void Button90() => Presses++;
    [DebugOption("清晰度设置", "button 91")] public void Button91() => Presses++;
    [DebugOption("内购", "button 92")] public void Button92() => Presses++;
    [DebugOption("分析", "button 93")] public void Button93() => Presses++;
    [DebugOption("原生测试", "text 94")] public string? Text94 { get; set; } = "value 94";
    [DebugOption("Showcases", "text 95")] public string? Text95 { get; set; } = "value 95";
    /// <summary>
    /// With its fifth option, 登录 has had all the kinds it can get. The last digits came as 0, 4, 8,
    /// 2 and 6, and the same five follow again from 120.
    /// </summary>
    [DebugOption("登录", "count 96")] public int Count96 { get; set; } = 96;
    [DebugOption("生成物品", "factor 97", Sort = 0)] public float Factor97 { get; set; } = 97.5f;
    [DebugOption("精灵之力", "flag 98")] public bool Flag98 { get; set; }
    [DebugOption("精灵", "pace 99")] public Pace Pace99 { get; set; }
    [DebugOption("资源", "button 100")] public void Button100() => Presses++;
    [DebugOption("家园", "button 101")] public void Button101() => Presses++;
    [DebugOption("家园工具", "button 102")] public void Button102() => Presses++;
    [DebugOption("自动点击", "button 103")] public void Button103() => Presses++;
    [DebugOption("关卡", "text 104")] public string? Text104 { get; set; } = "value 104";
    [DebugOption("指定关卡", "text 105")] public string? Text105 { get; set; } = "value 105";
    [DebugOption("测试活动", "count 106")] public int Count106 { get; set; } = 106;
    [DebugOption("活动", "factor 107", Sort = 1)] public float Factor107 { get; set; } = 107.5f;
    [DebugOption("活动bug", "flag 108")] public bool Flag108 { get; set; }
    [DebugOption("家园任务", "pace 109")] public Pace Pace109 { get; set; }
    [DebugOption("加载指定存档", "button 110")] public void Button110() => Presses++;
    [DebugOption("Debug", "button 111")] public void Button111() => Presses++;
    [DebugOption("开发测试", "button 112")] public void Button112() => Presses++;
    [DebugOption("测试", "button 113")] public void Button113() => Presses++;
    [DebugOption("游戏速度", "text 114")] public string? Text114 { get; set; } = "value 114";
    [DebugOption("清晰度设置", "text 115")] public string? Text115 { get; set; } = "value 115";
    [DebugOption("内购", "count 116")] public int Count116 { get; set; } = 116;
    [DebugOption("分析", "factor 117", Sort = -1)] public float Factor117 { get; set; } = 117.5f;
    [DebugOption("原生测试", "flag 118")] public bool Flag118 { get; set; }
    /// <summary>
    /// 119 ends both cycles at once: 119 % 24 is 23 and 119 % 10 is 9. Up to here each category has
    /// five options, one for each last digit it can have.
    /// </summary>
    [DebugOption("Showcases", "pace 119")] public Pace Pace119 { get; set; }
    /// <summary>
    /// 120 is the smallest number that both 24 and 10 divide, and 3 divides it too. From here on
    /// category, kind and Sort repeat those of 0 to 119, and only the number and the start value
    /// are new. To check a line, compare it with the one 120 numbers before.
    /// </summary>
    [DebugOption("登录", "button 120")] public void Button120() => Presses++;
    [DebugOption("生成物品", "button 121")] public void Button121() => Presses++;
    [DebugOption("精灵之力", "button 122")] public void Button122() => Presses++;
    [DebugOption("精灵", "button 123")] public void Button123() => Presses++;
    [DebugOption("资源", "text 124")] public string? Text124 { get; set; } = "value 124";
    [DebugOption("家园", "text 125")] public string? Text125 { get; set; } = "value 125";
    [DebugOption("家园工具", "count 126")] public int Count126 { get; set; } = 126;
    /// <summary>
    /// Has the category and the Sort of factor 7, so Sort alone cannot put the two in order; factor
    /// 247 makes it three.
    /// </summary>
    [DebugOption("自动点击", "factor 127", Sort = 0)] public float Factor127 { get; set; } = 127.5f;
    [DebugOption("关卡", "flag 128")] public bool Flag128 { get; set; }
    [DebugOption("指定关卡", "pace 129")] public Pace Pace129 { get; set; }
    [DebugOption("测试活动", "button 130")] public void Button130() => Presses++;
    [DebugOption("活动", "button 131")] public void Button131() => Presses++;
    [DebugOption("活动bug", "button 132")] public void Button132() => Presses++;
    [DebugOption("家园任务", "button 133")] public void Button133() => Presses++;
    [DebugOption("加载指定存档", "text 134")] public string? Text134 { get; set; } = "value 134";
    [DebugOption("Debug", "text 135")] public string? Text135 { get; set; } = "value 135";
    [DebugOption("开发测试", "count 136")] public int Count136 { get; set; } = 136;
    [DebugOption("测试", "factor 137", Sort = 1)] public float Factor137 { get; set; } = 137.5f;
    [DebugOption("游戏速度", "flag 138")] public bool Flag138 { get; set; }
    [DebugOption("清晰度设置", "pace 139")] public Pace Pace139 { get; set; }
    [DebugOption("内购", "button 140")] public void Button140() => Presses++;
    [DebugOption("分析", "button 141")] public void Button141() => Presses++;
    [DebugOption("原生测试", "button 142")] public void Button142() => Presses++;
    [DebugOption("Showcases", "button 143")] public void Button143() => Presses++;
    [DebugOption("登录", "text 144")] public string? Text144 { get; set; } = "value 144";
    [DebugOption("生成物品", "text 145")] public string? Text145 { get; set; } = "value 145";
    [DebugOption("精灵之力", "count 146")] public int Count146 { get; set; } = 146;
    [DebugOption("精灵", "factor 147", Sort = -1)] public float Factor147 { get; set; } = 147.5f;
    [DebugOption("资源", "flag 148")] public bool Flag148 { get; set; }
    [DebugOption("家园", "pace 149")] public Pace Pace149 { get; set; }
    [DebugOption("家园工具", "button 150")] public void Button150() => Presses++;
    [DebugOption("自动点击", "button 151")] public void Button151() => Presses++;
    [DebugOption("关卡", "button 152")] public void Button152() => Presses++;
    [DebugOption("指定关卡", "button 153")] public void Button153() => Presses++;
    [DebugOption("测试活动", "text 154")] public string? Text154 { get; set; } = "value 154";
    [DebugOption("活动", "text 155")] public string? Text155 { get; set; } = "value 155";
    [DebugOption("活动bug", "count 156")] public int Count156 { get; set; } = 156;
    [DebugOption("家园任务", "factor 157", Sort = 0)] public float Factor157 { get; set; } = 157.5f;
    [DebugOption("加载指定存档", "flag 158")] public bool Flag158 { get; set; }
    [DebugOption("Debug", "pace 159")] public Pace Pace159 { get; set; }
    [DebugOption("开发测试", "button 160")] public void Button160() => Presses++;
    [DebugOption("测试", "button 161")] public void Button161() => Presses++;
    [DebugOption("游戏速度", "button 162")] public void Button162() => Presses++;
    [DebugOption("清晰度设置", "button 163")] public void Button163() => Presses++;
    [DebugOption("内购", "text 164")] public string? Text164 { get; set; } = "value 164";
    [DebugOption("分析", "text 165")] public string? Text165 { get; set; } = "value 165";
    [DebugOption("原生测试", "count 166")] public int Count166 { get; set; } = 166;
    [DebugOption("Showcases", "factor 167", Sort = 1)] public float Factor167 { get; set; } = 167.5f;
    [DebugOption("登录", "flag 168")] public bool Flag168 { get; set; }
    [DebugOption("生成物品", "pace 169")] public Pace Pace169 { get; set; }
    [DebugOption("精灵之力", "button 170")] public void Button170() => Presses++;
    [DebugOption("精灵", "button 171")] public void Button171() => Presses++;
    [DebugOption("资源", "button 172")] public void Button172() => Presses++;
    [DebugOption("家园", "button 173")] public void Button173() => Presses++;
    [DebugOption("家园工具", "text 174")] public string? Text174 { get; set; } = "value 174";
    [DebugOption("自动点击", "text 175")] public string? Text175 { get; set; } = "value 175";
    [DebugOption("关卡", "count 176")] public int Count176 { get; set; } = 176;
    [DebugOption("指定关卡", "factor 177", Sort = -1)] public float Factor177 { get; set; } = 177.5f;
    [DebugOption("测试活动", "flag 178")] public bool Flag178 { get; set; }
    [DebugOption("活动", "pace 179")] public Pace Pace179 { get; set; }
    [DebugOption("活动bug", "button 180")] public void Button180() => Presses++;
    [DebugOption("家园任务", "button 181")] public void Button181() => Presses++;
    [DebugOption("加载指定存档", "button 182")] public void Button182() => Presses++;
    [DebugOption("Debug", "button 183")] public void Button183() => Presses++;
    [DebugOption("开发测试", "text 184")] public string? Text184 { get; set; } = "value 184";
    [DebugOption("测试", "text 185")] public string? Text185 { get; set; } = "value 185";
    [DebugOption("游戏速度", "count 186")] public int Count186 { get; set; } = 186;
    [DebugOption("清晰度设置", "factor 187", Sort = 0)] public float Factor187 { get; set; } = 187.5f;
    [DebugOption("内购", "flag 188")] public bool Flag188 { get; set; }
    [DebugOption("分析", "pace 189")] public Pace Pace189 { get; set; }
    [DebugOption("原生测试", "button 190")] public void Button190() => Presses++;
    [DebugOption("Showcases", "button 191")] public void Button191() => Presses++;
    /// <summary>
    /// The fourth of this category's five buttons (0, 72, 120, 192 and 240). Its other six options
    /// are two texts, two switches and two ints.
    /// </summary>
    [DebugOption("登录", "button 192")] public void Button192() => Presses++;
    [DebugOption("生成物品", "button 193")] public void Button193() => Presses++;
    [DebugOption("精灵之力", "text 194")] public string? Text194 { get; set; } = "value 194";
    [DebugOption("精灵", "text 195")] public string? Text195 { get; set; } = "value 195";
    [DebugOption("资源", "count 196")] public int Count196 { get; set; } = 196;
    [DebugOption("家园", "factor 197", Sort = 1)] public float Factor197 { get; set; } = 197.5f;
    [DebugOption("家园工具", "flag 198")] public bool Flag198 { get; set; }
    [DebugOption("自动点击", "pace 199")] public Pace Pace199 { get; set; }
    [DebugOption("关卡", "button 200")] public void Button200() => Presses++;
    [DebugOption("指定关卡", "button 201")] public void Button201() => Presses++;
    [DebugOption("测试活动", "button 202")] public void Button202() => Presses++;
    [DebugOption("活动", "button 203")] public void Button203() => Presses++;
    [DebugOption("活动bug", "text 204")] public string? Text204 { get; set; } = "value 204";
    [DebugOption("家园任务", "text 205")] public string? Text205 { get; set; } = "value 205";
    [DebugOption("加载指定存档", "count 206")] public int Count206 { get; set; } = 206;
    /// <summary>
    /// 207 % 3 is 0, so Sort is -1, as for factor 87, the other float of this category. Its
    /// remaining eight options set no Sort, so they take whatever the attribute has by default.
    /// </summary>
    [DebugOption("Debug", "factor 207", Sort = -1)] public float Factor207 { get; set; } = 207.5f;
    [DebugOption("开发测试", "flag 208")] public bool Flag208 { get; set; }
    [DebugOption("测试", "pace 209")] public Pace Pace209 { get; set; }
    [DebugOption("游戏速度", "button 210")] public void Button210() => Presses++;
    [DebugOption("清晰度设置", "button 211")] public void Button211() => Presses++;
    [DebugOption("内购", "button 212")] public void Button212() => Presses++;
    [DebugOption("分析", "button 213")] public void Button213() => Presses++;
    [DebugOption("原生测试", "text 214")] public string? Text214 { get; set; } = "value 214";
    [DebugOption("Showcases", "text 215")] public string? Text215 { get; set; } = "value 215";
    [DebugOption("登录", "count 216")] public int Count216 { get; set; } = 216;
    [DebugOption("生成物品", "factor 217", Sort = 0)] public float Factor217 { get; set; } = 217.5f;
    [DebugOption("精灵之力", "flag 218")] public bool Flag218 { get; set; }
    [DebugOption("精灵", "pace 219")] public Pace Pace219 { get; set; }
    [DebugOption("资源", "button 220")] public void Button220() => Presses++;
    [DebugOption("家园", "button 221")] public void Button221() => Presses++;
    [DebugOption("家园工具", "button 222")] public void Button222() => Presses++;
    [DebugOption("自动点击", "button 223")] public void Button223() => Presses++;
    [DebugOption("关卡", "text 224")] public string? Text224 { get; set; } = "value 224";
    [DebugOption("指定关卡", "text 225")] public string? Text225 { get; set; } = "value 225";
    [DebugOption("测试活动", "count 226")] public int Count226 { get; set; } = 226;
    [DebugOption("活动", "factor 227", Sort = 1)] public float Factor227 { get; set; } = 227.5f;
    [DebugOption("活动bug", "flag 228")] public bool Flag228 { get; set; }
    [DebugOption("家园任务", "pace 229")] public Pace Pace229 { get; set; }
    [DebugOption("加载指定存档", "button 230")] public void Button230() => Presses++;
    [DebugOption("Debug", "button 231")] public void Button231() => Presses++;
    [DebugOption("开发测试", "button 232")] public void Button232() => Presses++;
    /// <summary>
    /// The tenth and last option of 测试, as 233 + 24 is past 249. With eleven each in 登录 and 关卡, the
    /// categories that SetupBuilt opens hold 32 options, which is what the steady frame and the
    /// second opening are measured with.
    /// </summary>
    [DebugOption("测试", "button 233")] public void Button233() => Presses++;
    [DebugOption("游戏速度", "text 234")] public string? Text234 { get; set; } = "value 234";
    [DebugOption("清晰度设置", "text 235")] public string? Text235 { get; set; } = "value 235";
    [DebugOption("内购", "count 236")] public int Count236 { get; set; } = 236;
    [DebugOption("分析", "factor 237", Sort = -1)] public float Factor237 { get; set; } = 237.5f;
    [DebugOption("原生测试", "flag 238")] public bool Flag238 { get; set; }
    [DebugOption("Showcases", "pace 239")] public Pace Pace239 { get; set; }
    /// <summary>
    /// The third round begins here and stops after ten numbers. So the first ten categories, 登录 to
    /// 指定关卡, have eleven options and the other 14 have ten: 10 × 11 + 14 × 10 = 250.
    /// </summary>
    [DebugOption("登录", "button 240")] public void Button240() => Presses++;
    [DebugOption("生成物品", "button 241")] public void Button241() => Presses++;
    [DebugOption("精灵之力", "button 242")] public void Button242() => Presses++;
    [DebugOption("精灵", "button 243")] public void Button243() => Presses++;
    [DebugOption("资源", "text 244")] public string? Text244 { get; set; } = "value 244";
    [DebugOption("家园", "text 245")] public string? Text245 { get; set; } = "value 245";
    [DebugOption("家园工具", "count 246")] public int Count246 { get; set; } = 246;
    /// <summary>
    /// The last of the 25 floats. Nine of them have Sort 0, eight have 1 and eight have -1.
    /// </summary>
    [DebugOption("自动点击", "factor 247", Sort = 0)] public float Factor247 { get; set; } = 247.5f;
    [DebugOption("关卡", "flag 248")] public bool Flag248 { get; set; }
    /// <summary>
    /// The last option. To go on in the same pattern, number 250 would be a button (250 % 10 is 0)
    /// in 测试活动 (250 % 24 is 10). A change in the number of options changes the load, so figures
    /// from before and after it no longer compare.
    /// </summary>
    [DebugOption("指定关卡", "pace 249")] public Pace Pace249 { get; set; }
}
