using System.Collections;
using Vinedash.Engine;

namespace Lodestar.Job;

/// <summary>A frame-spread job made of a given frame routine, or of a single engine wait (such as a wait of some seconds).</summary>
public class FuncCoroutineJob : CoroutineJob
{
    private readonly IEnumerator _func;
    private readonly object _yieldInstruction;

    public FuncCoroutineJob(IEnumerator func) => _func = func;

    public FuncCoroutineJob(YieldInstruction yieldInstruction) => _yieldInstruction = yieldInstruction;

    public FuncCoroutineJob(CustomYieldInstruction yieldInstruction) => _yieldInstruction = yieldInstruction;

    public override bool FinishAfterExecution => false;

    protected override IEnumerator ExecuteCoroutine()
    {
        if (_func != null) yield return _func;
        if (_yieldInstruction != null) yield return _yieldInstruction;
    }
}
