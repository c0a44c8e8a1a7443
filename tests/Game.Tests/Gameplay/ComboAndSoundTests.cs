/*
 * Checks which deaths feed the combo count, which praise a count brings, and which sounds blocks
 * make and how often. Combo tests get a started turn and a hand-driven clock from ComboRound, then
 * kill blocks or send messages and read the count. Sound tests put a NullAudioBackend into the
 * static Audio.Backend and read its list of plays. That backend is replaced again afterwards, so
 * later plays do not land in a list a test has already examined.
 */
using System.Numerics;
using Engine.Audio;
using Tiko.Content;
using Tiko.Gameplay;
using static Tiko.Tests.Gameplay.Round;

namespace Tiko.Tests.Gameplay;

public class ComboAndSoundTests
{
    const int E = -1;

    /// <summary>
    /// A class and not a plain number, so that the lambda given to Combo and the test both see the
    /// same changing value.
    /// </summary>
    sealed class Clock
    {
        public long Ms;
    }

    /// <summary>
    /// Returns a round in mid-turn without any shot: TurnStarted is broadcast by hand after the
    /// clock has been swapped. The blocks at y 5 and 4 have a health of 1, so one Hit is one death.
    /// The caller owns the round and must dispose it.
    /// </summary>
    static (Round, Combo, Clock) ComboRound()
    {
        var round = new Round();
        round.Start(Pattern(Row(1, 1, 1, 1, 1, 1, 1), Row(1, 1, 1, 1, 1, 1, 1), Row(E, E, E, E, E, E, 90)));
        var combo = round.Playing.Node.GetComponentInChildren<Combo>()!;
        var clock = new Clock { Ms = 10_000 };
        combo.clock = () => clock.Ms;
        Messages.Broadcast(round.Playing.Node, Messages.Type.TurnStarted, round.Balls);
        return (round, combo, clock);
    }

    [Fact]
    public void Deaths_half_a_second_apart_count_each_and_a_burst_counts_once()
    {
        var (round, combo, clock) = ComboRound();
        using var _ = round;
        foreach (var x in new[] { -3, -2, -1 })
        {
            clock.Ms += 500;
            BlockAt<BlockValue>(x, 5).Hit(1);
        }
        Assert.Equal(3, combo.count);
        clock.Ms += 500;
        BlockAt<BlockValue>(0, 5).Hit(1);
        // Only 100 ms after the fourth death, so these two belong to its burst and the count stays
        // at 4, where the gaps of 500 ms each added one.
        clock.Ms += 100;
        BlockAt<BlockValue>(1, 5).Hit(1);
        BlockAt<BlockValue>(2, 5).Hit(1);
        Assert.Equal(4, combo.count);
        Messages.Broadcast(round.Playing.Node, Messages.Type.TurnEnded, round.Balls);
        Assert.Equal(0, combo.count);
        Assert.False(combo.started);
    }

    [Fact]
    public void Obstacles_never_count_and_nothing_counts_between_turns()
    {
        var (round, combo, clock) = ComboRound();
        using var _ = round;
        var obstacle = round.Playing.Node.GetComponentInChildren<BlockManager>()!.CreateBlock(0, 0, BlockType.Obstacle)!;
        var later = BlockAt<BlockValue>(-3, 5);
        // Moving the clock on rules out the burst rule as the reason for the count of 0; the same
        // is done for the second death.
        clock.Ms += 500;
        combo.OnMessage(new Messages.Param(Messages.Type.BlockDead, obstacle));
        Assert.Equal(0, combo.count);
        Messages.Broadcast(round.Playing.Node, Messages.Type.TurnEnded, round.Balls);
        clock.Ms += 500;
        later.Hit(1);
        Assert.Equal(0, combo.count);
    }

    /// <summary>
    /// The count is taken modulo 17. One effect can come with different chances: 6 has 90 at a
    /// count of 10 but 80 at 16.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 70)]
    [InlineData(8, 5, 80)]
    [InlineData(10, 6, 90)]
    [InlineData(16, 6, 80)]
    [InlineData(20, 0, 70)]   // 20 mod 17 is 3
    public void Counts_map_to_praise_effects_with_their_chances(int count, int effect, int chance) =>
        Assert.Equal((effect, chance), Combo.EffectFor(count));

    /// <summary>
    /// 17 leaves 0, which has no praise, just as 2 and 9 have none.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(17)]
    [InlineData(2)]
    public void Other_counts_show_nothing(int count) => Assert.Null(Combo.EffectFor(count));

    [Fact]
    public void A_praise_close_to_the_last_one_is_not_shown()
    {
        var (round, combo, _) = ComboRound();
        using var __ = round;
        var far = BlockAt<BlockValue>(-3, 5);
        var near = BlockAt<BlockValue>(-2, 5);
        combo.Display(2, new Messages.Param(Messages.Type.BlockDead, far));
        var shownAt = combo.lastPos;
        Assert.True(combo.Node.GetChild(2).ActiveSelf);
        // The first argument of Display picks the child to show, and the effect appears at its
        // block: column -3 at a pitch of 0.7 is x = -2.1.
        Assert.Equal(new Vector3(0.7f * -3, 5, -1), combo.Node.GetChild(2).Position);
        combo.Display(4, new Messages.Param(Messages.Type.BlockDead, near));
        Assert.False(combo.Node.GetChild(4).ActiveSelf);
        // A refused praise must not move lastPos, so the distance is measured from the last praise
        // that was shown, here one column or 0.7 away.
        Assert.Equal(shownAt, combo.lastPos);
    }

    [Fact]
    public void Sounds_follow_the_block_kind()
    {
        using var round = new Round();
        var audio = new NullAudioBackend();
        Audio.Backend = audio;
        round.Start(Pattern(Row(5, (int)BlockType.HorizontalDamage, E, E, E, E, 90), Row((int)BlockType.Ball, E, E, E, E, E, E)));
        var sounds = round.Playing.sounds!;
        string Kind(string clip) => clip.Split('_')[0];
        // Runs the action and returns only the plays it added, by skipping those already in the
        // list; the clip name is cut at the first underscore.
        List<(string, float)> Played(Action act)
        {
            int before = audio.Plays.Count();
            act();
            return audio.Plays.Skip(before).Select(p => (Kind(p.Clip!), p.Volume)).ToList();
        }

        Assert.Equal(new[] { ("Hit", ThemeSounds.HitVolume) }, Played(() => BlockAt<BlockValue>(-3, 5).Hit(1)));
        var row = BlockAt<BlockHorizontalDamage>(-2, 5);
        // Breaking the block strikes its row too, and any Hit sounds from that are filtered out,
        // leaving Damage before Break.
        Assert.Equal(new[] { ("Damage", ThemeSounds.DamageVolume), ("Break", ThemeSounds.BreakVolume) }, Played(() => row.Hit(row.Health)).Where(p => p.Item1 != "Hit"));
        Assert.Equal(new[] { ("Release", ThemeSounds.ReleaseVolume) }, Played(() => BlockAt<BlockBall>(-3, 4).Hit(true)));
        Assert.Empty(Played(() => sounds.DispatchOnBlockHit(BlockType.Ball)));
        Audio.Backend = new NullAudioBackend();
    }

    /// <summary>Hits asked for on every tick of a second, as a stream of balls does: the ticks they were heard on and their clips.</summary>
    static List<(int Tick, string Clip)> HitsOverASecond(out float clipLength)
    {
        using var round = new Round();
        var audio = new NullAudioBackend();
        Audio.Backend = audio;
        round.Start(Pattern(Row(5, 5, 5, E, E, E, 90)));
        var sounds = round.Playing.sounds!;
        clipLength = sounds.hitSounds[0].Clip!.Length;
        int before = audio.Plays.Count();
        var clock = round.Runtime.Clock;
        var heardOn = new List<int>();
        // A sound must not read the wall clock: it differs between a round and its replay, and costs a call per hit.
        Func<double> wall = () => throw new InvalidOperationException("the wall clock was read");
        try
        {
            // 60 ticks make one second, with one hit asked for on each.
            for (int i = 0; i < 60; i++)
            {
                int count = audio.Plays.Count();
                // The throwing clock is in place only while PlayHit runs and is taken out before
                // the tick, so nothing but the sound code is tested against it.
                clock.UseWallClock(wall);
                sounds.PlayHit();
                clock.UseWallClock(null);
                if (audio.Plays.Count() > count) heardOn.Add(i);
                round.Runtime.RunTicks(1);
            }
        }
        finally
        {
            // Needed again here because a throw from PlayHit skips the reset inside the loop.
            clock.UseWallClock(null);
            Audio.Backend = new NullAudioBackend();
        }
        var clips = audio.Plays.Skip(before).Select(p => p.Clip!).Where(c => c.StartsWith("Hit")).ToList();
        // Pairs the ticks with the clips by position, which relies on each tick in heardOn having
        // added exactly one Hit clip.
        return heardOn.Zip(clips).ToList();
    }

    [Fact]
    public void A_stream_of_hits_is_spaced_by_half_the_clip_in_ticks_and_sounds_the_same_every_time()
    {
        var first = HitsOverASecond(out float length);
        // For a clip of 0.25 s this is 7.5 ticks, so the gap has to be 8: the first whole tick at
        // or after half the clip.
        float halfInTicks = length * 0.5f * 60;
        Assert.True(first.Count >= 5, $"only {first.Count} hits heard in a second");
        foreach (var (a, b) in first.Zip(first.Skip(1)))
        {
            int gap = b.Tick - a.Tick;
            Assert.True(gap >= halfInTicks && gap < halfInTicks + 1, $"hits {gap} ticks apart for a clip of {length} s");
        }
        Assert.True(first.Select(h => h.Clip).Distinct().Count() > 1, "always the same clip");
        // The same requests on the same ticks of another round: the same clips on the same ticks, as in a replay.
        Assert.Equal(first, HitsOverASecond(out _));
    }
}
