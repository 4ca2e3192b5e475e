namespace Velmarsh.Game.Core;

/// <summary>Ids and names shared by the tables, the profile and the screens.</summary>
public static class GlobalEnum
{
    /// <summary>The eight roles of the case (role table ids).</summary>
    public enum RoleId
    {
        Chileiben = 20001,
        NanGongYin = 20002,
        NvZiHuaXiang = 20003,
        LiRuoZhao = 20004,
        LiuMoRan = 20005,
        YangLiFo = 20006,
        ChenQian = 20007,
        ShenLaoTai = 20008,
    }

    /// <summary>The six relations between roles (role-relation table ids).</summary>
    public enum RelationId
    {
        ShenToLiu = 40001,
        LiToLiu = 40002,
        ChentoYang = 40003,
        LiuToYang = 40004,
        YangToLiu = 40005,
        LiuAndYang = 40006,
    }

    /// <summary>What a confirmed deduction filled: a role's identity slot or a relation line.</summary>
    public enum RelationType
    {
        keyWordOnly = 1,
        RoleRelation = 2,
    }

    /// <summary>
    /// Where an own panel's root lies; the names are also render layers: a shown panel on "UI2D",
    /// a hidden one on "DisUI" (which no camera sees).
    /// </summary>
    public enum CanvasType
    {
        UI2D = 0,
        DisUI = 1,
    }

    /// <summary>Colour of a coloured information line.</summary>
    public enum DebugColor
    {
        Normal = 0,
        Red = 1,
        Yellow = 2,
        Green = 3,
    }

    /// <summary>Names of skeletal animations; a skeleton names its animations exactly so.</summary>
    public enum AniState
    {
        Idle = 0,
        Idle2 = 1,
        Attack = 2,
        End = 3,
        Hit = 4,
        Click = 5,
        Fade_In = 6,
        Fade_Out = 7,
    }
}
