/*
 * Boots the story game and checks that pressing a button in its settings menu plays the shipped
 * click through AudioMgr. The screens are applied to the configuration before Boot, so that the
 * booted game uses them.
 */
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using Velmarsh.Game.Game;
using Velmarsh.Game.Presentation;
using Velmarsh.Game.Tests.Game;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.Tests.Presentation;

public sealed class ButtonClickBootTests : IDisposable
{
    private readonly StoryFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_story_menus_of_a_booted_game_click_through_the_interface_sounds()
    {
        GameMgr.StoryConfiguration = GameScreens.Apply(GameMgr.StoryConfiguration!);
        var mgr = _f.Boot();
        var settings = mgr.UIManager!.GetUI<SettingsMenu>()!;
        settings.Show();
        _f.Host.Host.StepFixed();
        // The world may hold buttons of other menus, so this takes the first one that can be
        // pressed and sits under the settings menu.
        var close = settings.SceneObject.World.FindComponents<Button>()
            .First(b => b.IsActiveAndEnabled && b.IsInteractable() && IsUnder(b, settings));

        close.OnSubmit(new BaseEventData());

        var click = ResourceStore.Default.Load<AudioClip>(AudioMgr.ButtonClickPath)!;
        Assert.Single(AudioMgr.Instance!.PlayingWith(click));
        Assert.Empty(_f.Log.Errors);
    }

    /// <summary>
    /// Climbs the parents from c; root itself counts as a match, and running out of parents gives
    /// false.
    /// </summary>
    private static bool IsUnder(Component c, Component root)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t == root.Transform) return true;
        return false;
    }
}
