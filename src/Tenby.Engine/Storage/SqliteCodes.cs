namespace Tenby.Engine;

/// <summary>The SQLite result codes the store tells apart.</summary>
internal static class SqliteCodes
{
    public const int Corrupt = 11;
    public const int NotADatabase = 26;
}
