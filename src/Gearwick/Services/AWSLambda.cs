using System.Text;
using Gearwick.Engine;
using Gearwick.Services;

/// <summary>
/// Cloud functions for Lua: Request calls a function by name with a JSON payload on installation
/// credentials and waits for the answer on the calling (main) thread. Scene component.
/// </summary>
public class AWSLambda : Behaviour
{
    public string IdentityPoolId = "local:gearwick-sample";
    public string CognitoIdentityRegion = "us-west-1";
    public string LambdaRegion = "us-west-1";

    FunctionsClient? _lambdaClient;
    string? _credentials;

    public string _CognitoIdentityRegion => CognitoIdentityRegion;
    public string _LambdaRegion => LambdaRegion;

    /// <summary>The installation credentials of the identity pool (made once).</summary>
    public string Credentials => _credentials ??= IdentityPoolId + "@" + CognitoIdentityRegion;

    /// <summary>The function client (made once and kept).</summary>
    public FunctionsClient Client
    {
        get
        {
            _ = Credentials;
            return _lambdaClient ??= ServiceHub.Clients.Functions;
        }
    }

    /// <summary>
    /// callback(0, the function's answer) or callback(-1, its error text). When the service cannot be
    /// reached the call fails (a script error for Lua) and the callback is not called. Payloads can
    /// carry receipts, so the log shows their length.
    /// </summary>
    public void Request(string functionName, string payload, Action<int, string> callback)
    {
        EngineLog.Log("[AWSLambda] Request " + functionName + " payload " + ServiceHub.Masked(payload));
        var result = Client.Invoke(functionName, payload);
        if (result.StatusCode == 200)
        {
            EngineLog.Log("[AWSLambda] " + functionName + " answered " + ServiceHub.Masked(result.Payload));
            callback(0, Encoding.ASCII.GetString(Encoding.ASCII.GetBytes(result.Payload)));
        }
        else
        {
            EngineLog.Log("[AWSLambda] " + functionName + " error: " + result.FunctionError);
            callback(-1, result.FunctionError);
        }
    }

    public void ListFunctions()
    {
        EngineLog.Log("[AWSLambda] functions:");
        foreach (string name in Client.ListAsync().ConfigureAwait(false).GetAwaiter().GetResult()) EngineLog.Log(name);
    }
}
