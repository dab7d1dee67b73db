namespace CustomUI;

/// <summary>A designer list of announcer phrases.</summary>
public sealed class AnnouncerSettings
{
    public List<string> progressAnnourcers = new();

    public List<string> ProgressAnnourcers => progressAnnourcers;
}
