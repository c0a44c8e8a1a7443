using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Nimbra.Manager;
using Tiko.Content;

namespace Tiko.Gameplay;

/// <summary>
/// A block on a cell of the field. Its logical cell changes at once when it moves down; only its picture glides
/// there along the factory's move curve in half a second.
/// </summary>
public abstract class BlockBase : Base, IBlockSetup
{
    /// <summary>The logical cell: x = column, y = row.</summary>
    public Vector3 position;

    Routine? move;

    public virtual BlockType Type => BlockType.Null;

    /// <summary>The cell rounded to integers (halves to even).</summary>
    public Int2 Position => new((int)MathF.Round(position.X), (int)MathF.Round(position.Y));

    /// <summary>Numbered blocks, the damage kinds included: only these end a round at the bottom or keep a turn alive.</summary>
    public bool IsDangerous => Type is not (BlockType.Obstacle or BlockType.Ball or BlockType.Null);

    /// <summary>True while the picture is still gliding to its cell.</summary>
    public bool IsMoving => move is { IsDone: false };

    /// <summary>The playing screen's root, to which blocks address their messages.</summary>
    protected Node RootNode => Node.Root;

    public BlockBase SetPosition(int x, int y)
    {
        position = new Vector3(x, y, 0);
        Node.LocalPosition = position;
        return this;
    }

    void IBlockSetup.SetPosition(int x, int y) => SetPosition(x, y);

    public virtual void UsedAbility(AbilityType ability) { }

    public virtual void GoDown(int step)
    {
        position.Y -= step;
        StartMove();
    }

    protected void StartMove()
    {
        if (!Node.ActiveInHierarchy) { Node.LocalPosition = position; return; }
        StopRoutine(move);
        move = StartRoutine(Move());
    }

    IEnumerator Move()
    {
        var start = Node.LocalPosition;
        var curve = GlobalFactory.Blocks.MoveDownCurve;
        float t = 0;
        while (true)
        {
            yield return Wait.EndOfFrame;
            t += 2 * Runtime.Clock.DeltaTime;
            // The last frame lands exactly on the cell, whatever the curve's rounding.
            Node.LocalPosition = t >= 1 ? position : start + (position - start) * curve.Evaluate(t);
            if (t >= 1) yield break;
        }
    }
}
