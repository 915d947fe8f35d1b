using System.Numerics;
using Orekeep.Desktop.Sounds;
using Orekeep.Engine.Core;
using Orekeep.Engine.Hosting;
using Orekeep.Game.Characters;
using Orekeep.Game.Content;
using Orekeep.Game.Match;

namespace Orekeep.Desktop.Tests;

public sealed class MusicTests : IDisposable
{
    private const int Rate = SoundSynth.SampleRate;

    /// <summary>Made once: the score takes a moment to synthesise, and no test changes it.</summary>
    private static readonly MusicScore Score = new();

    private GameHost? host;

    public void Dispose() => host?.Dispose();

    public static TheoryData<string> Loops => new() { "calm", "lively" };

    private static float[] Loop(string name) => name == "calm" ? Score.Calm : Score.Lively;

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_joins_its_end_to_its_start_without_a_seam(string name)
    {
        var loop = Loop(name);
        Assert.Equal(MusicScore.LoopSamples, loop.Length);
        // Notes held over the last bar line go on at the start: across the join the wave bends no more sharply than
        // it does just before and after it (a note cut off there would leave a kink far sharper than any near it).
        var join = MathF.Max(Bend(loop, 0), Bend(loop, -1));
        var round = 0f;
        for (var i = 1; i < 32; i++) round = MathF.Max(round, MathF.Max(Bend(loop, i), Bend(loop, -1 - i)));
        Assert.True(join <= round, $"{name}: a bend of {join} at the join, at most {round} round it");
        // Sound at both ends, not silence padded on.
        Assert.True(Rms(loop.AsSpan(0, Rate / 4)) > 0.01f && Rms(loop.AsSpan(loop.Length - Rate / 4)) > 0.01f);
    }

    [Fact]
    public void Five_minutes_of_play_with_fights_and_stings_never_clip_and_never_fall_silent()
    {
        var mixer = new MusicMixer(Score) { Volume = 1f };
        var second = new float[Rate];
        for (var s = 0; s < 300; s++)
        {
            // A fight every half minute for ten seconds; a level decided at 2:00 and at 4:00, the next one starting after 5 s.
            mixer.Fight = s % 30 is >= 10 and < 20 ? 1f : 0f;
            if (s is 120 or 240)
            {
                mixer.Playing = false;
                mixer.Sting(won: s == 120);
            }
            if (s is 125 or 245) mixer.Playing = true;
            mixer.Render(second);
            Assert.All(second, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) < 1f));
            if (mixer.Playing) Assert.True(Rms(second) > 0.01f, $"silent at {s} s");
        }
    }

    [Fact]
    public void A_fight_brings_the_lively_layer_in_step_with_the_calm_one_and_takes_it_out_again()
    {
        // Two mixers in step, one of them in a fight: what differs once the glide is over is the lively loop.
        var calm = new MusicMixer(Score) { Volume = 1f };
        var fight = new MusicMixer(Score) { Volume = 1f, Fight = 1f };
        var (a, b) = (new float[Rate], new float[Rate]);
        for (var s = 0; s < 3; s++)
        {
            calm.Render(a);
            fight.Render(b);
        }
        var difference = new float[Rate];
        for (var i = 0; i < Rate; i++) difference[i] = b[i] - a[i] * (1 - MusicMixer.CalmUnderFight);
        var lively = Score.Lively.AsSpan(2 * Rate, Rate);
        Assert.Equal(Rms(lively), Rms(difference), 3);
        Assert.True(Rms(b) > Rms(a), "a fight sounds fuller");

        fight.Fight = 0f;
        for (var s = 0; s < 3; s++)
        {
            calm.Render(a);
            fight.Render(b);
        }
        Assert.Equal(a, b);
    }

    [Fact]
    public void The_volume_glides_to_its_square_without_a_jump()
    {
        var steady = new MusicMixer(Score) { Volume = 1f };
        var turned = new MusicMixer(Score) { Volume = 1f };
        var (a, b) = (new float[Rate], new float[Rate]);
        steady.Render(a);
        turned.Render(b);
        turned.Volume = 0.5f;
        steady.Render(a);
        turned.Render(b);
        // No jump at the change, and a quarter of the level once it has glided there.
        Assert.True(MathF.Abs(b[0] - a[0]) < 0.01f);
        Assert.Equal(0.25f, Rms(b.AsSpan(Rate / 2)) / Rms(a.AsSpan(Rate / 2)), 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_decided_level_the_sting_plays_and_then_nothing_sounds(bool won)
    {
        var mixer = new MusicMixer(Score) { Volume = 1f, Fight = 1f };
        var buffer = new float[Rate];
        mixer.Render(buffer);
        mixer.Playing = false;
        mixer.Sting(won);
        var sting = won ? Score.Victory : Score.Defeat;
        var stingSeconds = (int)Math.Ceiling((double)sting.Length / Rate);
        mixer.Render(buffer);
        Assert.True(Rms(buffer) > 0.01f, "the sting is heard");
        for (var s = 1; s < stingSeconds + 1; s++) mixer.Render(buffer);
        // No note is left sounding: every voice has an end.
        for (var s = 0; s < 3; s++)
        {
            mixer.Render(buffer);
            Assert.All(buffer, v => Assert.True(MathF.Abs(v) < 1e-4f));
        }
    }

    [Fact]
    public void The_limiter_keeps_any_mix_under_full_scale_and_leaves_quiet_sound_alone()
    {
        var limiter = new MixLimiter(48000, 2);
        var random = new Random(7);
        var loud = new float[48000];
        for (var i = 0; i < loud.Length; i++) loud[i] = (float)(random.NextDouble() * 6 - 3);
        loud[100] = float.NaN;
        loud[200] = float.PositiveInfinity;
        limiter.Process(loud);
        Assert.All(loud, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= MixLimiter.Ceiling + 1e-6f));

        // Once the loud moment is long gone, quiet sound passes bit for bit.
        var pause = new float[48000];
        limiter.Process(pause);
        var quiet = new float[4800];
        for (var i = 0; i < quiet.Length; i++) quiet[i] = 0.5f * MathF.Sin(i * 0.05f);
        var copy = (float[])quiet.Clone();
        limiter.Process(quiet);
        Assert.Equal(copy, quiet);
    }

    [Fact]
    public void Enemies_near_the_hero_make_a_fight_that_lingers_and_a_decided_level_stings_once()
    {
        var (scene, match, hero) = Match();
        var mixer = new MusicMixer(Score);
        var director = new MusicDirector(mixer);
        Enemy(scene, match, new Vector3(MusicDirector.Near + 5, 0, 0));
        director.Update(scene, 1f / 60);
        Assert.Equal(0f, mixer.Fight);

        var near = Enemy(scene, match, hero.Transform.Position + new Vector3(3, 0, 2));
        director.Update(scene, 1f / 60);
        Assert.True(mixer.Fight > 0.3f);
        var during = mixer.Fight;

        // Gone: the fight's music dies down over seconds, not at once.
        near.SetActive(false);
        director.Update(scene, 1f);
        Assert.InRange(mixer.Fight, 0.01f, during - 0.01f);
        for (var i = 0; i < 10; i++) director.Update(scene, 1f);
        Assert.Equal(0f, mixer.Fight);

        match.win = 1;
        director.Update(scene, 1f / 60);
        Assert.False(mixer.Playing);
        var buffer = new float[Rate / 2];
        mixer.Render(buffer);
        Assert.True(Rms(buffer) > 0.01f, "the victory sting is heard");
        // Asked once: later frames of the same decided level play no second sting.
        mixer.Render(new float[Score.Victory.Length]);
        director.Update(scene, 1f / 60);
        mixer.Render(buffer);
        Assert.All(buffer, v => Assert.True(MathF.Abs(v) < 1e-4f));
    }

    private (Scene Scene, GameManager Match, Entity Hero) Match()
    {
        host = new GameHost(new HostOptions
        {
            Scenes = new[]
            {
                new SceneDefinition("level", s =>
                {
                    s.Create("match").AddComponent<GameManager>();
                    s.Create(SimpleSampleCharacterControl.PlayerHeroName).Tag = Tags.Player;
                }),
            },
        });
        var scene = host.Start(0);
        var match = GameManager.gameManager!;
        var hero = scene.Find(SimpleSampleCharacterControl.PlayerHeroName)!;
        match.towerList.Add(hero);
        return (scene, match, hero);
    }

    private static Entity Enemy(Scene scene, GameManager match, Vector3 at)
    {
        var enemy = scene.Create("enemy");
        enemy.Tag = Tags.Enemy;
        enemy.Transform.Position = at;
        match.towerList.Add(enemy);
        return enemy;
    }

    /// <summary>How sharply the wave bends at sample <paramref name="i"/> of a loop (its second difference, round the join).</summary>
    private static float Bend(float[] loop, int i)
    {
        float At(int j) => loop[(j % loop.Length + loop.Length) % loop.Length];
        return MathF.Abs(At(i + 1) - 2 * At(i) + At(i - 1));
    }

    private static float Rms(ReadOnlySpan<float> s)
    {
        var sum = 0.0;
        foreach (var v in s) sum += v * v;
        return (float)Math.Sqrt(sum / s.Length);
    }
}
