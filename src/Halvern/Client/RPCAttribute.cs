namespace Halvern;

/// <summary>Marks a public static routine as the handler of the inbound named request <see cref="m_command"/>.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true, Inherited = false)]
public sealed class RPCAttribute : Attribute
{
    /// <summary>A handler that receives the request's JSON text.</summary>
    public delegate void Callback(string json);

    /// <summary>A handler without argument; the JSON text is dropped.</summary>
    public delegate void CallbackSimple();

    /// <summary>The request name (exact, case-sensitive).</summary>
    public string m_command;

    /// <summary>The handler, filled in when the table is built.</summary>
    public Callback? m_callback;

    public RPCAttribute(string cmd)
    {
        m_command = cmd;
    }
}
