namespace Halvern.Tests.Client;

/// <summary>Inbound request handlers of the test assembly, added to the handler table by the tests that need them.</summary>
public static class TestHandlers
{
    public static List<string> Calls { get; } = new();

    [RPC("TestSimple")]
    public static void Simple() => Calls.Add("simple");

    [RPC("TestEcho")]
    public static void Echo(string json) => Calls.Add("echo:" + json);

    [RPC("TestThrows")]
    public static void Throws(string json) => throw new InvalidOperationException("handler failed on " + json);

    [RPC("TestWrongShape")]
    public static void WrongShape(int value) => Calls.Add("wrong:" + value);
}
