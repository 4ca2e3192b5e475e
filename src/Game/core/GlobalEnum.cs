namespace Velmarsh.Game.Core;

/// <summary>Ids and names shared by the tables, the profile and the screens.</summary>
public static class GlobalEnum
{
    /// <summary>The eight roles of the case (role table ids).</summary>
    public enum RoleId
    {
        LiuMoRan = 20001,
        SuWanQing = 20002,
        ZhaoTieShan = 20003,
        LinXiaoYu = 20004,
        ChenShouYi = 20005,
        GuLanXin = 20006,
        ZhouBoWen = 20007,
        HeQingLu = 20008,
    }

    /// <summary>The six relations between roles (role-relation table ids).</summary>
    public enum RelationId
    {
        Relation1 = 40001,
        Relation2 = 40002,
        Relation3 = 40003,
        Relation4 = 40004,
        Relation5 = 40005,
        Relation6 = 40006,
    }

    /// <summary>What a confirmed deduction filled: a role's identity slot or a relation line.</summary>
    public enum RelationType
    {
        keyWordOnly = 1,
        RoleRelation = 2,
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
