/*
 * Gives tests a loading operation whose end they choose: Complete or Fail stores the outcome, sets
 * finish and runs Update, which marks the operation done.
 */
using Kestrune.Loading;

namespace Halvern.Tests.Content;

/// <summary>A load that finishes when the test says: with a result, or with a fault.</summary>
public sealed class ControlledLoad<T> : LoadingOperation<T>
{
    private T result = default!;
    private bool finish;
    private string error = string.Empty;

    public ControlledLoad(string path) => Path = path;

    public string Path { get; }

    public override float Progress => Done ? 1 : 0;

    /// <summary>
    /// The fault is read from the error text, so Fail needs a non-empty reason to count as one.
    /// </summary>
    public override bool IsFaulted => error.Length > 0;

    public override string Error => error;

    public override T Result => result;

    public bool Disposed => IsCancelled;

    public void Complete(T value)
    {
        result = value;
        finish = true;
        Update();
    }

    public void Fail(string why)
    {
        error = why;
        finish = true;
        Update();
    }

    /// <summary>
    /// Does nothing before finish is set, so an update from elsewhere cannot end the load early.
    /// </summary>
    protected override void Update()
    {
        if (finish)
        {
            Done = true;
        }
    }
}
