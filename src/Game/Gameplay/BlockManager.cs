using Engine.Core;
using Engine.Diagnostics;
using Engine.Randomness;
using Engine.Routines;
using Nimbra.Manager;
using Tiko.Content;

namespace Tiko.Gameplay;

/// <summary>
/// The grid of blocks: seven columns (x = −3 … 3), rows entering at y = 5, the bottom row at y = −4.
/// After every turn it computes how close the blocks are to the bottom, advances a row unless one stands there,
/// brings in the next row of the pattern and asks the playing screen to evaluate the round.
/// </summary>
public sealed class BlockManager : Base, IMessageHandler
{
    public const int Columns = 7;
    public const int TopRow = 5;
    public const int BottomRow = -4;

    /// <summary>Weighted count of the abilities used this round (hammer 3, missile 7, bomb 15); it lightens new rows.</summary>
    public int usedAbilityCount;
    public List<BlockBase> tmpList = new(64);
    bool stopped;

    public static readonly List<BlockBase> blocks = new(64);
    public static bool IsBlockReachedDown;
    public static bool IsBlockReachedWarn;

    /// <summary>Raised after the field advanced and spawned its next row.</summary>
    internal static event Action? Advanced;

    [ProcessReset]
    static void ResetState()
    {
        blocks.Clear();
        (IsBlockReachedDown, IsBlockReachedWarn) = (false, false);
        Advanced = null;
    }

    /// <summary>True while some block still glides to its cell.</summary>
    public static bool IsSettling
    {
        get
        {
            foreach (var b in blocks)
                if (!b.IsDestroyed && b.IsMoving) return true;
            return false;
        }
    }

    protected override void Awake() => blocks.Clear();

    protected override void Start() => StartRoutine(Opening());

    System.Collections.IEnumerator Opening()
    {
        yield return Wait.Seconds(0.5f);
        SpawnBlocks(PlayModel.result.totalTurn);
    }

    /// <summary>True when a dangerous block stands at a rounded row below offset − 4.</summary>
    public static bool CheckBlocksReached(int offset)
    {
        foreach (var b in blocks)
            if (!b.IsDestroyed && b.IsDangerous && b.Position.y < offset - 4) return true;
        return false;
    }

    public int DifficultyHealth
    {
        get
        {
            var pattern = PlayModel.level.pattern;
            if (pattern == null) return 0;
            var r = PlayModel.result;
            return RandomCells.DifficultyHealth(pattern.wrapMode, PlayModel.IsLevels && PlayModel.level.season <= 0,
                PlayModel.IsClassic, r.totalBalls, r.totalTurn, usedAbilityCount, GlobalConfig.Difficulty);
        }
    }

    public void GoNextTurn()
    {
        tmpList.Clear();
        tmpList.AddRange(blocks);
        foreach (var b in tmpList)
            if (!b.IsDestroyed) b.GoDown(1);
        PlayModel.result.totalTurn += 1;
        SpawnBlocks(PlayModel.result.totalTurn);
        Advanced?.Invoke();
    }

    public void SpawnBlocks(int step)
    {
        var level = PlayModel.level;
        var pattern = level.pattern;
        if (pattern == null)
        {
            Log.Warning("the round has no pattern; no blocks enter");
            return;
        }
        var codes = pattern.GetBlocks(step);
        RandomCells.Fill(codes, pattern, step, level.minBlockHealth, level.maxBlockHealth, DifficultyHealth, PlayModel.IsClassic, PlayModel.Random);
        DisplayBlocks(codes);
    }

    public void DisplayBlocks(IReadOnlyList<BlockType> codes)
    {
        for (int i = 0; i < codes.Count; i++)
        {
            var block = CreateBlock(i % Columns - 3, TopRow - i / Columns, codes[i]);
            if (block != null) blocks.Add(block);
        }
    }

    public BlockBase? CreateBlock(int x, int y, BlockType code)
    {
        var level = PlayModel.level;
        Node? node = code switch
        {
            BlockType.Obstacle => GlobalFactory.Blocks.CreateObstacle(Node, x, y),
            BlockType.BoxKill or BlockType.HorizontalKill or BlockType.VerticalKill or BlockType.CrossKill
                or BlockType.CrossDamage or BlockType.Null => null,
            BlockType.HorizontalDamage => GlobalFactory.Blocks.CreateHorizontalDamage(Node, x, y, DamageHealth(level)),
            BlockType.VerticalDamage => GlobalFactory.Blocks.CreateVerticalDamage(Node, x, y, DamageHealth(level)),
            BlockType.Ball => GlobalFactory.Blocks.CreateBall(Node, x, y),
            _ when (int)code < 0 => null,
            _ => GlobalFactory.Blocks.CreateSimple(Node, x, y, PlayModel.Random.Range(0, 100), (int)code),
        };
        return node?.GetComponent<BlockBase>();
    }

    // An empty range (a maximum not above the minimum) draws the minimum; the setup lifts anything below 1.
    int DamageHealth(LevelModel level) => PlayModel.Random.Range(level.minBlockHealth, (DifficultyHealth + level.maxBlockHealth) / 2);

    static bool AnyDangerous()
    {
        foreach (var b in blocks)
            if (!b.IsDestroyed && b.IsDangerous) return true;
        return false;
    }

    void ComputeFlags()
    {
        IsBlockReachedWarn = CheckBlocksReached(2);
        IsBlockReachedDown = CheckBlocksReached(1);
    }

    /// <summary>Ends the round's play: no row enters and no turn is evaluated any more.</summary>
    public void Stop()
    {
        stopped = true;
        StopAllRoutines();
    }

    public void OnMessage(Messages.Param param)
    {
        if (stopped) return;
        blocks.RemoveAll(b => b.IsDestroyed);
        switch (param.type)
        {
            case Messages.Type.BlockDead:
                if (param.value is BlockBase dead) blocks.Remove(dead);
                // The last dangerous block gone: no ball is launched any more and the flying ones head home.
                if (!AnyDangerous() && Node.Parent is { } parent) Messages.Broadcast(parent, Messages.Type.EndTurn);
                break;
            case Messages.Type.TurnEnded:
                ComputeFlags();
                if (!IsBlockReachedDown) GoNextTurn();
                Messages.CheckMission(Node);
                break;
            case Messages.Type.UseAbility:
                var ability = param.As<AbilityType>();
                tmpList.Clear();
                tmpList.AddRange(blocks);
                foreach (var b in tmpList)
                    if (!b.IsDestroyed) b.UsedAbility(ability);
                blocks.RemoveAll(b => b.IsDestroyed || (b is BlockValue { Health: <= 0 }) || b is BlockBall { released: true });
                ComputeFlags();
                usedAbilityCount += ability switch
                {
                    AbilityType.Hammer => 3,
                    AbilityType.Missle => 7,
                    AbilityType.Bomb => 15,
                    _ => 0,
                };
                if (ability == AbilityType.Bomb) DelayCall(1f, GoNextTurn);
                break;
        }
    }
}
