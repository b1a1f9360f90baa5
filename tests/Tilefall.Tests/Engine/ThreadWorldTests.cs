/*
 * Checks that a World made on a thread after KeepCurrentOnThisThread becomes current there, while
 * the starting thread's stays current.
 */
using Tilefall.Engine;

namespace Tilefall.Tests.Engine;

public class ThreadWorldTests
{
    [Fact]
    public void A_world_made_on_a_thread_of_its_own_is_that_threads_and_leaves_the_others_current_world_alone()
    {
        var main = new World();
        World? seenThere = null, made = null;
        var t = new Thread(() =>
        {
            World.KeepCurrentOnThisThread();
            made = new World();
            seenThere = World.HasCurrent ? World.Current : null;
        });
        t.Start();
        // Join waits for the thread to end, so both locals are set before they are compared.
        t.Join();
        Assert.Same(made, seenThere);
        Assert.Same(main, World.Current);
    }
}
