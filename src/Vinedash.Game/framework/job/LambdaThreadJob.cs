namespace Lodestar.Job;

/// <summary>A thread job that runs one callback on a worker thread.</summary>
public class LambdaThreadJob : ThreadJob
{
    private readonly Action _action;

    public LambdaThreadJob(Action action) => _action = action;

    protected override void ExecuteThread() => _action?.Invoke();
}
