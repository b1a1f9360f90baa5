using System.Reflection;
using Tilefall.Engine;
using Xunit.Sdk;

[assembly: Tilefall.Tests.Support.HostErrorCheck]

namespace Tilefall.Tests.Support;

/// <summary>
/// Fails a test when any game it started through the headless host collected an error nobody took,
/// even one raised after the test's last frame.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class HostErrorCheck : BeforeAfterTestAttribute
{
    static readonly List<HeadlessHost> Hosts = new();

    static HostErrorCheck() => HeadlessHost.Started += host => { lock (Hosts) Hosts.Add(host); };

    public override void Before(MethodInfo methodUnderTest)
    {
        lock (Hosts) Hosts.Clear();
    }

    public override void After(MethodInfo methodUnderTest)
    {
        HeadlessHost[] hosts;
        lock (Hosts)
        {
            hosts = Hosts.ToArray();
            Hosts.Clear();
        }
        var errors = hosts.SelectMany(h => h.PendingErrors).ToList();
        if (errors.Count > 0) throw new GameErrorsException(errors);
    }
}
