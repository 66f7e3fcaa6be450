using Gearwick.Services;

/// <summary>
/// The one set of service clients the host's wrappers share, made on first use from
/// <see cref="ServiceSettings"/>. Any thread may read it; tests swap it with <see cref="Use"/>.
/// </summary>
public static class ServiceHub
{
    static readonly object Gate = new();
    static ServiceClients? s_clients;

    public static ServiceClients Clients
    {
        get
        {
            lock (Gate)
                return s_clients ??= new ServiceClients(new Uri(ServiceSettings.Address), ServiceSettings.SessionFile);
        }
    }

    /// <summary>Puts these clients in place (null: made again from the settings on next use); the old ones are disposed.</summary>
    public static void Use(ServiceClients? clients)
    {
        ServiceClients? old;
        lock (Gate)
        {
            old = s_clients;
            s_clients = clients;
        }
        if (old != null && old != clients) old.Dispose();
    }

    /// <summary>A secret as it may appear in a log: its length only.</summary>
    public static string Masked(string? secret) => "<" + (secret?.Length ?? 0) + " characters>";
}
