namespace HexDerby.Game.Configuration;

/// <summary>The nicknames bots race under: short names in Latin, Chinese and Korean script, some repeated.</summary>
public static class BotNames
{
    /// <summary>Exactly 158 nicknames; each bot of a match draws a different index.</summary>
    public static readonly string[] Values =
    {
        "Turbo", "Blaze", "Player1024", "小飞侠", "번개", "Nitro", "Drifter", "Player2077",
        "闪电", "질주", "Bolt", "Rocket", "Player3141", "旋风", "폭풍", "Zoom",
        "Viper", "Player4096", "火箭", "로켓", "Ghost", "Comet", "Player5150", "赛车王",
        "드리프트", "Maverick", "Rusty", "Player6502", "飞龙", "호랑이", "Pixel", "Jinx",
        "Player7777", "老虎", "불꽃", "Ace", "Dash", "Player8080", "熊猫", "바람",
        "Blitz", "Storm", "Player9000", "小明", "스피드", "Flash", "Racer", "Player1337",
        "大王", "왕자", "Spark", "Nova", "Player2048", "无敌", "용사", "Raptor",
        "Bandit", "Player4242", "疾风", "유령", "Cobra", "Falcon", "Drift_01", "雷霆",
        "독수리", "Gizmo", "Hunter", "Drift_02", "银狐", "여우", "Joker", "Karma",
        "Drift_03", "金刚", "곰돌이", "Lucky", "Mango", "Drift_07", "冲冲冲", "토끼",
        "Ninja", "Ozzy", "Drift_09", "漂移", "하늘", "Panda", "Quake", "Drift_13",
        "快乐", "별빛", "Rebel", "Shadow", "Drift_21", "星辰", "천둥", "Tango",
        "Ultra", "Drift_42", "月亮", "번개", "Vortex", "Wasp", "小熊", "달리기",
        "Yeti", "Zeta", "飞鹰", "쾌속", "Bumper", "Crash", "龙卷风", "무적",
        "Dizzy", "Echo", "火焰", "레이서", "Fury", "Grizzly", "赛神", "대장",
        "Hex", "Ivy", "闪电", "꼬마", "Jumbo", "Kiwi", "老司机", "해적",
        "Loki", "Moose", "小猫咪", "마법사", "Noodle", "Orbit", "独角兽", "전사",
        "Pepper", "Rambo", "天下第一", "불사조", "Slick", "Tornado", "跑跑", "씽씽이",
        "Wheelie", "Ace", "뿡뿡", "Lucky", "Bolt", "Zoom", "Captain_Crash", "MrSkid",
        "QueenOfDrift", "xXSpeedXx", "NoBrakes", "HexMaster", "Skidmark", "Boom",
    };
}
