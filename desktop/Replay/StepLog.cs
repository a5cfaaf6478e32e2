using Quillstorm.Engine;

namespace Quillstorm.Desktop.Replay;

/// <summary>
/// Step inputs as runs of equal steps, in fixed blocks made ahead. A hand at rest, a pause or a briefing being read
/// repeats one input, so minutes of play fill few runs, and a log cleared for the next level keeps its blocks: a
/// step adds nothing to the heap until a level outlasts every block made so far.
/// </summary>
internal sealed class StepLog
{
    private const int BlockSize = 4096;
    // Two blocks hold over two minutes of a hand that never rests, which is more than a level asks.
    private const int BlocksAhead = 2;

    private readonly List<Run[]> _blocks = new();
    private int _runs;

    private struct Run(StepInput step)
    {
        public readonly StepInput Step = step;
        public int Repeats = 1;
    }

    public StepLog()
    {
        for (int i = 0; i < BlocksAhead; i++) _blocks.Add(new Run[BlockSize]);
    }

    /// <summary>How many steps are written down.</summary>
    public int Count { get; private set; }

    /// <summary>This log, emptied for a new level.</summary>
    public StepLog Cleared()
    {
        _runs = 0;
        Count = 0;
        return this;
    }

    public void Add(in StepInput step)
    {
        Count++;
        if (_runs > 0)
        {
            ref var last = ref RunAt(_runs - 1);
            if (last.Step == step)
            {
                last.Repeats++;
                return;
            }
        }
        if (_runs == _blocks.Count * BlockSize) _blocks.Add(new Run[BlockSize]);
        RunAt(_runs++) = new Run(step);
    }

    public StepInput RemoveLast()
    {
        ref var last = ref RunAt(_runs - 1);
        var step = last.Step;
        if (--last.Repeats == 0) _runs--;
        Count--;
        return step;
    }

    public StepInput[] ToArray()
    {
        var all = new StepInput[Count];
        int at = 0;
        for (int i = 0; i < _runs; i++)
        {
            var run = RunAt(i);
            all.AsSpan(at, run.Repeats).Fill(run.Step);
            at += run.Repeats;
        }
        return all;
    }

    private ref Run RunAt(int index) => ref _blocks[index / BlockSize][index % BlockSize];
}
