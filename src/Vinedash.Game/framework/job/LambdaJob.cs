namespace Lodestar.Job;

/// <summary>A job that runs one callback and is finished by the time <see cref="Job.Run"/> returns.</summary>
public class LambdaJob : Job
{
    private readonly Action _action;

    public LambdaJob(Action action) => _action = action;

    protected override void Execute() => _action?.Invoke();
}
