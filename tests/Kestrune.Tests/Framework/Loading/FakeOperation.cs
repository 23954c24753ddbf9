/*
 * Stands in for a real LoadingOperation with an outcome the test decides, either by calling
 * Succeed or Fail or by setting finishAfter. The base class drives it through Update and the
 * hooks, and public counters record those calls.
 */
using Kestrune.Loading;

namespace Kestrune.Tests.Framework.Loading;

/// <summary>An operation the test finishes by hand; it counts its steps and hooks.</summary>
internal class FakeOperation<T> : LoadingOperation<T>
{
    private T result = default!;
    private string error = "";
    private bool faulted;

    public float progress { get; set; }
    public int steps;
    public int disposings;
    public int priorityRaises;
    public int resultReads;

    /// <summary>Finishes after this many steps (never when negative).</summary>
    public int finishAfter = -1;
    public T finishWith = default!;
    public ILoadingOperation[] dependants = [];

    public override float Progress => progress;
    public override bool IsFaulted => faulted;
    public override string Error => error;

    public override T Result
    {
        get
        {
            // Counts each read, so tests can show that nobody fetched a result that was not
            // wanted.
            resultReads++;
            return result;
        }
    }

    /// <summary>What <see cref="Result"/> answers before the operation finished (a partial result).</summary>
    public void SetPartial(T partial) => result = partial;

    public void Succeed(T value)
    {
        // Must come before Done, because setting Done runs the waiting handlers, and they read the
        // result.
        result = value;
        Done = true;
    }

    public void Fail(string message)
    {
        // The fault and its text are set before Done, so that handlers run by Done see a failure
        // and not a success.
        faulted = true;
        error = message;
        Done = true;
    }

    public void MarkDone() => Done = true;

    /// <summary>
    /// Tries to take completion back; the tests use it to show that Done stays true.
    /// </summary>
    public void Unmark() => Done = false;

    public override ILoadingOperation[] GetDependantOperations() => dependants;

    protected override void Update()
    {
        steps++;
        // Steps count over the operation's whole life, so finishAfter = 3 finishes within the
        // third Update, and 0 behaves like 1.
        if (finishAfter >= 0 && steps >= finishAfter)
        {
            Succeed(finishWith);
        }
    }

    protected override void OnDisposing() => disposings++;

    protected override void OnIncreasePriority() => priorityRaises++;
}
