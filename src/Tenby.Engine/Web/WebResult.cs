using System.Text;

namespace Tenby.Engine;

/// <summary>The outcome of one download: the body on success, otherwise what went wrong.</summary>
public sealed class WebResult
{
    private string? _text;

    public bool Success { get; }
    /// <summary>The HTTP status, or 0 when no response arrived.</summary>
    public int StatusCode { get; }
    /// <summary>The body of a successful response; empty otherwise.</summary>
    public byte[] Bytes { get; }
    /// <summary>A short description of the failure; null on success.</summary>
    public string? Error { get; }
    /// <summary>The decoded picture of a successful image download; null otherwise.</summary>
    public Texture2D? Image { get; }

    /// <summary>The body read as UTF-8.</summary>
    public string Text => _text ??= Encoding.UTF8.GetString(Bytes);

    private WebResult(bool success, int statusCode, byte[] bytes, string? error, Texture2D? image = null)
    {
        Image = image;
        Success = success;
        StatusCode = statusCode;
        Bytes = bytes;
        Error = error;
    }

    public static WebResult Ok(int statusCode, byte[] bytes, Texture2D? image = null) => new(true, statusCode, bytes, null, image);

    public static WebResult Fail(string error, int statusCode = 0) => new(false, statusCode, [], error);
}
