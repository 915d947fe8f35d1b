using Orekeep.Engine.Core;
using Orekeep.Engine.UI;
using Orekeep.Game.Buildings;
using Orekeep.Game.Characters;
using Orekeep.Game.UI;
using SpawnType = Orekeep.Game.Buildings.SpawnerLogic.SpawnType;
using TowerType = Orekeep.Game.Buildings.TowerLogic.TowerType;

namespace Orekeep.Game.Tests.UI;

public class LayerTests
{
    [Fact]
    public void Widgets_made_during_a_match_are_drawn_under_the_counters_panels_and_death_screen_and_the_heros_own_bar_over_them()
    {
        using var w = Arena.Open(a =>
        {
            a.Figure(SimpleSampleCharacterControl.UnitType.Player, 0, -4);
            a.Figure(SimpleSampleCharacterControl.UnitType.Enemy, 0, 6);
            a.Spawner(SpawnType.Player, -4, -6);
            a.Spawner(SpawnType.Enemy, 4, 8);
            a.Plot(TowerLogic.BuildingType.Archer, 4, -2);
        });
        w.Step();
        // A tower finished now makes its ring and pointer after every screen element already exists.
        Arena.Finish(w.Scene.FindAll<TowerLogic>().Single(), TowerType.Player);
        w.Manager.DeathScreen();
        w.Manager.wl[0].SetActive(true);
        w.Step();

        var order = new List<Entity>();
        UiTree.Walk(w.Canvas, order.Add);
        var widgets = w.Canvas.Children.Where(c => c.GetComponent<hpBar>() != null || c.GetComponent<requiredBar>() != null || c.GetComponent<Follower>() != null).ToList();
        Assert.Equal(5, widgets.Count(c => c.GetComponent<hpBar>() != null)); // two heroes, two spawners, the tower's ring
        // The player's own health bar is drawn over all the others (price tags, cost badges, the enemy's bars).
        var own = w.Scene.Find(SimpleSampleCharacterControl.PlayerHeroName)!.GetComponent<SimpleSampleCharacterControl>()!.hpBar!.Entity;
        Assert.All(widgets, c => Assert.Equal(c == own ? CanvasLayer.WorldTop : CanvasLayer.World, UiTree.LayerOf(c)));
        var lastWidget = widgets.Max(order.IndexOf);
        Assert.Equal(lastWidget, order.IndexOf(own));
        foreach (var screen in new[] { w.Manager.res!, w.Manager.ds!, w.Manager.wl[0] })
            Assert.True(order.IndexOf(screen) > lastWidget, $"{screen.Name} is drawn before a widget");
    }
}
