using System.Collections;

namespace Delve.Game;

/// <summary>A step-wise download over the server client's transport: GET with a size cap, waiting a frame at a time.</summary>
public static class NetworkDownload
{
    /// <summary>
    /// Steps that GET the address and hand the reply over, or an error text when it failed or was
    /// not successful; without a transport nothing is asked and nothing handed over.
    /// </summary>
    public static IEnumerator Get(string url, int maxBytes, Action<byte[]?, string?> done)
    {
        var transport = GameApplication.Instance?.GetNetwork().Transport;
        if (transport == null)
        {
            yield break;
        }

        NetworkResponse? reply = null;
        transport.Get(url, maxBytes, r => reply = r);
        while (reply == null)
        {
            yield return null;
        }

        if (reply.IsSuccess)
        {
            done(reply.Body, null);
        }
        else
        {
            done(null, reply.StatusMessage.Length > 0 ? reply.StatusMessage : "status " + reply.StatusCode);
        }
    }
}
