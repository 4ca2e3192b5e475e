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
        public const string FirstLine = "text:序章";
        public const string SecondLine = "text:省城到这里";
        public const string Comfort = "text:先安慰她";
        public const string Commission = "text:受托调查";
    }

    /// <summary>The examination of the body behind the town hall.</summary>
    public static class BackRoom
    {
        public const string Face = "text:看看他的脸|type:ExploreFace";
        public const string File = "text:翻看验尸记录|type:ExploreFile";
        public const string Clothes = "text:摸一摸他的衣裳|type:ExploreClothes";
        public const string Shoes = "text:看看他的鞋子|type:ExploreButton";
    }

    public static class LampHut
    {
        public const string Desk = "text:翻看书桌上的日志|type:ExploreDesk";
        public const string Closet = "text:打开木柜|type:ExploreCloset";
        public const string Tablet = "text:看看供桌上的牌位|type:ExploreSpiritTablet";
        public const string Window = "text:走到窗边|type:ExploreWallSpace";
    }

    public static class Difference
    {
        public const string Lamp = "text:门口挂灯的钉子|type:ExploreDifferent";
        public const string Rope = "text:岸边的木桩|type:ExploreDifferent";
        /// <summary>The last difference: the hint button where the screen has one.</summary>
        public const string Hint = "text:窗下的椅子|name:HintButton";
        public const string After = "text:第二把椅子";
    }

    public static class Board
    {
        /// <summary>The line between the detective and the lamp keeper.</summary>
        public const string DetectiveAndKeeper = "name:Lines/NpcToLiu";
        public const string Keyword = "text:受托调查";
        public const string Confirm = "text:确定";
        public const string Back = "text:返回";
    }

    public static class Pharmacy
    {
        public const string Drawers = "text:看看墙上的药屉|type:ExploreShelve";
        public const string Ledger = "text:翻看柜台上的账簿|type:ExploreFile";
        public const string Recipe = "text:看看玻璃板下的药方|type:ExploreButton";
        public const string AskAgain = "text:回药铺再问一次";
        public const string SleepingDraught = "text:安神散";
    }

    public static class ChapterTwo
    {
        public const string FindTheBoy = "text:去芦苇荡找采苇少年";
        public const string PressOn = "text:咬紧牙关";
        public const string Hut = "text:看看少年的窝棚|type:ExploreCloset";
        public const string Boards = "text:看看灯杆下的踏板|type:ExploreButton";
        public const string Witness = "text:目击者";
        public const string Betrothal = "text:旧婚约";
        public const string AccuseMayor = "text:陈守义"; // the choice "镇长 陈守义": the only one of the name that takes a tap
        public const string Ending = "text:灯火重明";
    }
}
