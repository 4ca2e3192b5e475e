using Velmarsh.Engine.Events;
using Velmarsh.Engine.Scenes;
using Velmarsh.Game.Core;
using Velmarsh.Game.Deduction;
using Velmarsh.Game.Game;
using Velmarsh.Game.Tests.Game;
using Velmarsh.Game.UI;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.Tests.Deduction;

/// <summary>
/// The game booted with its own screen list over the shipped tables and templates, the start script
/// waiting at its first line, and the player profile emptied: no roles, relations, keywords or
/// confirmations. Taps go through the pointer route at the centre of what is tapped.
/// </summary>
public sealed class DeductionBed : IDisposable
{
    private readonly Velmarsh.Engine.Resources.AddressableStore _previousAddressables = Velmarsh.Engine.Resources.AddressableStore.Default;

    public DeductionBed()
    {
        Story = new StoryFixture();
        // Panels and effects load by address from the shipped catalogue, whatever an earlier test left behind.
        Velmarsh.Engine.Resources.AddressableStore.Default = new Velmarsh.Engine.Resources.AddressableStore(Velmarsh.Engine.Resources.ResourceStore.Default);
        GameMgr.StoryConfiguration = GameScreens.Apply(GameMgr.StoryConfiguration!);
        Mgr = Story.Boot();
        UI = Assert.IsType<StoryUIManager>(Mgr.UIManager);
        var info = Profile.CurPlayerInfo;
        info.keyWordData.Clear();
        info.unlockedCharacterList.Clear();
        info.unlockRolationsList.Clear();
        info.alreadyConfirmedDatas.Clear();
        info.unlockLogicTree = false;
        Story.Log.Clear();
    }

    public StoryFixture Story { get; }
    public GameMgr Mgr { get; }
    public StoryUIManager UI { get; }
    public static PlayerInfoDataMgr Profile => PlayerInfoDataMgr.Instance;
    public NetPlayerInfo Info => Profile.CurPlayerInfo;

    public LogicTreePanel Board => Get<LogicTreePanel>();
    public TreeInfosSelectPanel Picker => Get<TreeInfosSelectPanel>();
    public RoleInfoPanel Details => Get<RoleInfoPanel>();
    public UiBattlePanel Hud => Get<UiBattlePanel>();

    public T Get<T>() where T : CustomUI => UI.GetUI<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    /// <summary>Unlocks roles and relations and hands out keywords, straight into the profile.</summary>
    public DeductionBed With(int[]? roles = null, int[]? relations = null, int[]? keywords = null)
    {
        Info.unlockedCharacterList.AddRange(roles ?? Array.Empty<int>());
        Info.unlockRolationsList.AddRange(relations ?? Array.Empty<int>());
        if (keywords is { Length: > 0 }) Info.keyWordData.Add(new NetKeyWordData { lineType = 1, keyWordList = keywords.ToList() });
        return this;
    }

    /// <summary>Shows the board and lets a frame pass, so its layout is done before a tap.</summary>
    public LogicTreePanel ShowBoard()
    {
        Board.Show();
        Frames();
        return Board;
    }

    /// <summary>A tap at the centre of an object, after the screen has been there a while.</summary>
    public void Tap(Component target) => Tap(target.SceneObject);

    public void Tap(SceneObject target)
    {
        Frames(30);
        var centre = target.RectTransform!.WorldRect.Center;
        Story.Host.Host.Click(centre.X, centre.Y);
        Frames();
    }

    public void Frames(int count = 2) => Story.Host.Host.StepFixed(count);

    /// <summary>The floating tip asked for last (the tip panel loads its template first).</summary>
    public string? LastTip()
    {
        Story.Host.Pump(() => UIManager.Instance?.GetPanel<UITipPanel>()?.m_Param != null, realSeconds: 2);
        return UIManager.Instance?.GetPanel<UITipPanel>()?.m_Param?.mInfo;
    }

    /// <summary>How many click listeners the registry holds on an object.</summary>
    public static int ClickListeners(Component target) =>
        target.SceneObject.GetComponent<UIEvent>()?.OnPointerClickrNotify?.GetInvocationList().Length ?? 0;

    public static string Keyword(int id) => Velmarsh.Game.Content.TableManager.Instance!.GetTableById<Velmarsh.Game.Content.KeywordTable>(id)!.Content;

    public void Dispose()
    {
        Story.Dispose();
        Velmarsh.Engine.Resources.AddressableStore.Default = _previousAddressables;
    }
}
