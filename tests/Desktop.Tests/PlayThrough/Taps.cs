namespace Velmarsh.Desktop.Tests.PlayThrough;

/// <summary>
/// What the play-through taps, stage by stage, as input-script targets: a shown text
/// (<c>text:</c>), an object name (<c>name:</c>) or a component type (<c>type:</c>). Where a stage
/// is played on an exploration screen when the story shows one and through the story's own choices
/// otherwise, both are given (<c>|</c>): whichever the screen offers is tapped.
/// </summary>
internal static class Taps
{
    public static class Start
    {
        public const string Guest = "text:游客登录";
        public const string TermsLink = "name:Consent/TermsLink";
        public const string TermsText = "text:欢迎来到雾沼镇";
        public const string TermsClose = "text:我知道了";
        public const string ConsentTick = "name:Consent/Tick";
        public const string ConsentTip = "text:请先同意";
    }

    public static class Title
    {
        public const string NewGame = "text:开始游戏";
        public const string Continue = "text:继续游戏";
    }

    public static class Hud
    {
        public const string Settings = "name:Hud/Settings";
        public const string CaseFile = "name:Hud/File";
        public const string AutoPlay = "name:Pill/Toggle";
    }

    public static class Settings
    {
        public const string FasterText = "name:TextSpeed/Plus";
        public const string ShorterAutoDelay = "name:AutoPlayDelay/Minus";
        public const string Save = "text:存档";
        public const string BackToTitle = "text:回到标题";
        public const string Close = "text:关闭";
    }

    public static class SaveMenu
    {
        public const string FirstSlot = "type:SaveLoadItem";
        public const string Back = "text:返回";
    }

    public static class Prologue
    {
        public const string FirstLine = "text:雾是从沼地";
        public const string SecondLine = "text:省城到这里";
        public const string Comfort = "text:先安慰她";
    }

    /// <summary>The examination of the body behind the town hall.</summary>
    public static class BackRoom
    {
        public const string Face = "name:Objects/Face|text:看看他的脸";
        public const string File = "name:Objects/File|text:翻看验尸记录";
        public const string Clothes = "name:Objects/Clothes|text:摸一摸他的衣裳";
        public const string Shoes = "name:Objects/Shoes|text:看看他的鞋子";
    }

    public static class LampHut
    {
        public const string Desk = "name:Objects/Desk|text:翻看书桌上的日志";
        public const string Closet = "name:Objects/Closet|text:打开木柜";
        public const string Tablet = "name:Objects/SpiritTablet|text:看看供桌上的牌位";
        public const string Window = "name:Objects/WallSpace|text:走到窗边";
    }

    /// <summary>The photograph and the hut today: five spots; the last is found with a hint.</summary>
    public static class Difference
    {
        public static readonly string[] Spots =
        {
            "name:Spot1|text:门口挂灯的钉子", "name:Spot2|text:岸边的木桩", "name:Spot3|text:窗下的椅子", "name:Spot4|text:小屋的窗子",
        };
        public const string Screen = "text:五处不同|text:门口挂灯的钉子";
        /// <summary>The hint button (one point of courage) where the screen has one; the last choice otherwise.</summary>
        public const string Hint = "name:Hint|text:灯杆上的玻璃罩";
        public const string AllFound = "text:全都找到了|text:第二把椅子";
        public const string After = "text:第二把椅子";
    }

    /// <summary>The case board: relation lines by object name, keywords in the picker by their words.</summary>
    public static class Board
    {
        public const string DetectiveAndKeeper = "name:Lines/LiuToYang";
        public const string NieceAndDetective = "name:Lines/LiruozhaoToLiu";
        public const string KeeperAndPharmacist = "name:Lines/ChenToYang";
        public const string BoyAndDetective = "name:Lines/NpcToLiu";
        public const string KeeperAndDetective = "name:Lines/YangLiu";
        public const string Commission = "text:受托调查";
        public const string Niece = "text:外甥女";
        public const string SleepingDraught = "text:安神散";
        public const string Witness = "text:目击者";
        public const string PutOutLamp = "text:熄灭的风灯";
        public const string Confirm = "text:确定";
        public const string Back = "text:返回";
    }

    public static class Pharmacy
    {
        public const string Drawers = "name:Objects/Drawers|text:看看墙上的药屉";
        public const string Ledger = "name:Objects/Ledger|text:翻看柜台上的账簿";
        public const string Recipe = "name:Objects/Prescription|text:看看玻璃板下的药方";
        public const string AskAgain = "text:回药铺再问一次";
    }

    public static class ChapterTwo
    {
        public const string FindTheBoy = "text:去芦苇荡找采苇少年";
        /// <summary>The rewarded-video offer when courage runs out, turned down.</summary>
        public const string VideoOffer = "text:观看视频|text:咬紧牙关";
        public const string NoVideo = "text:取消";
        public const string PressOn = "text:咬紧牙关";
        public const string Hut = "name:Objects/Shelter|text:看看少年的窝棚";
        public const string Boards = "name:Objects/Boards|text:看看灯杆下的踏板";
        public const string AccuseMayor = "text:镇长陈守义";
        public const string Ending = "text:灯火重明";
    }
}
