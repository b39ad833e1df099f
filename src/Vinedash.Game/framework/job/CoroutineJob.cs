using System.Collections;

namespace Lodestar.Job;

/// <summary>
/// A job spread over frames: its frame routine runs on the runner, and the job finishes, on the main thread,
/// once the routine has completed.
/// </summary>
public abstract class CoroutineJob : Job
{
    public override bool FinishAfterExecution => false;

    protected override void Execute() => Runner.StartCoroutine(RunAndFinish());

    /// <summary>The job's frame routine.</summary>
    protected abstract IEnumerator ExecuteCoroutine();

    private IEnumerator RunAndFinish()
    {
        var routine = ExecuteCoroutine();
        if (routine != null) yield return routine;
        Finish();
    }
}
