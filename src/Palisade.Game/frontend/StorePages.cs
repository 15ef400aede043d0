namespace Palisade.Game;

/// <summary>
/// Where the home menu's "rate" and "more" controls send the player: the application store's web
/// host, this game's identifier in that store and the publisher's name there. The two pages are
/// secure web addresses on that host; the identifiers travel as escaped query values.
/// </summary>
public sealed record StorePages
{
    public const string DefaultHost = "play.google.com";
    public const string DefaultApplicationId = "com.palisade.defence";
    public const string DefaultPublisherName = "Palisade Games";

    public const string ApplicationPath = "/store/apps/details";
    public const string PublisherPath = "/store/apps/developer";

    /// <summary>The settings the game ships with.</summary>
    public static readonly StorePages Default = new();

    /// <exception cref="ArgumentException">A setting is empty, or the host is not a plain host name.</exception>
    public StorePages(string host = DefaultHost, string applicationId = DefaultApplicationId, string publisherName = DefaultPublisherName)
    {
        // The host goes into the address as written, so only a bare DNS name or IP address is taken:
        // anything with a scheme, a path, a port or a user part would change which page opens.
        if (string.IsNullOrWhiteSpace(host) || Uri.CheckHostName(host) == UriHostNameType.Unknown)
            throw new ArgumentException($"The store host must be a plain host name such as '{DefaultHost}', not '{host}'.", nameof(host));
        if (string.IsNullOrWhiteSpace(applicationId))
            throw new ArgumentException("The store's application identifier must not be empty.", nameof(applicationId));
        if (string.IsNullOrWhiteSpace(publisherName))
            throw new ArgumentException("The store's publisher name must not be empty.", nameof(publisherName));
        Host = host;
        ApplicationId = applicationId;
        PublisherName = publisherName;
        ApplicationPage = Page(ApplicationPath, applicationId);
        PublisherPage = Page(PublisherPath, publisherName);
    }

    public string Host { get; }

    public string ApplicationId { get; }

    public string PublisherName { get; }

    /// <summary>This game's page: https://host/store/apps/details?id=…</summary>
    public string ApplicationPage { get; }

    /// <summary>The publisher's page: https://host/store/apps/developer?id=…</summary>
    public string PublisherPage { get; }

    private string Page(string path, string id) => $"https://{Host}{path}?id={Uri.EscapeDataString(id)}";
}
