using System.Reflection;
using Vinedash.Tests;
using Xunit.Sdk;

namespace Vinedash.Game.Tests;

/// <summary>
/// The game keeps process-wide state (service slots, the store, level hubs, the detached player record, settings and
/// preferences, launch options), and this assembly's tests run one after another in one process: what one test leaves
/// there, the next one would find, so a test could pass alone and fail after another. Applied to the assembly, this
/// puts that state back after every test, whatever the test's own clean-up did or missed.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
internal sealed class ResetProcessStateAttribute : BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest) => ProcessState.Reset();
}
