namespace VeiledTrump.Net.Codec;

/// <summary>The log lines written when a message is dropped because this process has the wrong role.</summary>
public static class GuardTexts
{
    /// <summary>A remote call was sent where no server is active.</summary>
    public static string RpcSentOnClient(string name) => "RPC Function " + name + " called on client.";

    /// <summary>A command was sent where no client is active.</summary>
    public static string CommandSentOnServer(string name) => "Command function " + name + " called on server.";

    /// <summary>A command arrived where no server is active.</summary>
    public static string CommandReceivedOnClient(string name) => "Command " + name + " called on client.";

    /// <summary>A remote call arrived where no client is active.</summary>
    public static string RpcReceivedOnServer(string name) => "RPC " + name + " called on server.";

    /// <summary>Error text of a string that is too long to send (length in characters).</summary>
    public static string StringTooLongToSend(int length) => "Serialize(string) too long: " + length;

    /// <summary>Error text of a received string whose byte count is too large.</summary>
    public static string StringTooLongToRead(int count) => "ReadString() too long: " + count;
}
