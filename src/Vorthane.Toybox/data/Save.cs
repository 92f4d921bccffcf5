namespace Vorthane.Data;

/// <summary>The one <see cref="UserData"/> every caller goes through; made on first use, kept for the whole run.</summary>
public static class Save
{
    public static readonly UserData userData = new();
}
