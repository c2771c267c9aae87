using System.Buffers;
using System.Text;
using Quarn.Client.Core.DataStore;
using Quarn.Engine.Platform;

namespace Quarn.Client.Core.Chat;

/// <summary>
/// Masks blocked words in chat text before it is shown: every run inside a chat word that matches a blocked word
/// is replaced, unless the whole chat word is allowed. Filtering works on the caller's buffer and allocates nothing.
/// </summary>
public sealed class ChatFilter
{
    /// <summary>The data file of blocked words.</summary>
    public const string BlockListFile = "chat-block.txt";

    /// <summary>The data file of allowed words.</summary>
    public const string AllowListFile = "chat-allow.txt";

    /// <summary>The separator of the words in both list files.</summary>
    public const char ListSeparator = ',';

    /// <summary>The character the world masks with.</summary>
    public const char MaskCharacter = '*';

    /// <summary>A list file larger than this is refused rather than read into memory.</summary>
    public const long MaxListBytes = 8L << 20;

    private const int MinimumMatch = 3;
    private const int StackMaskWords = 64;

    private readonly InsensitiveStringKeyedDictionary<bool> _blacklist = new();
    private readonly InsensitiveStringKeyedDictionary<bool> _whitelist = new();

    public int BlacklistCount => _blacklist.Count;

    public int WhitelistCount => _whitelist.Count;

    public void AddBlacklist(string token) => _blacklist.Add(token, false);

    public void AddWhitelist(string token) => _whitelist.Add(token, false);

    public void AddBlacklist(IEnumerable<string> tokens)
    {
        ArgumentNullException.ThrowIfNull(tokens);
        foreach (string token in tokens)
        {
            AddBlacklist(token);
        }
    }

    public void AddWhitelist(IEnumerable<string> tokens)
    {
        ArgumentNullException.ThrowIfNull(tokens);
        foreach (string token in tokens)
        {
            AddWhitelist(token);
        }
    }

    public void AddBlacklist(Stream file, char separator) => ReadFile(file, separator, AddBlacklist);

    public void AddWhitelist(Stream file, char separator) => ReadFile(file, separator, AddWhitelist);

    /// <summary>
    /// Fills both lists from the data files; a missing file leaves its list empty.
    /// </summary>
    public void AddDataLists()
    {
        AddDataList(BlockListFile, AddBlacklist);
        AddDataList(AllowListFile, AddWhitelist);
    }

    /// <summary>
    /// Reads the whole stream as text, drops line feeds, splits at the separator and hands every non-empty piece,
    /// as it stands, to the handler. The stream is closed; a failure is logged and adds nothing.
    /// </summary>
    public static void ReadFile(Stream file, char separator, Action<string> tokenHandler)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(tokenHandler);
        string[] pieces;
        try
        {
            using (file)
            {
                if (file.CanSeek && file.Length - file.Position > MaxListBytes)
                {
                    throw new InvalidDataException("the word list is larger than " + MaxListBytes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes");
                }
                using var reader = new StreamReader(file, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
                string text = ReadBounded(reader);
                pieces = text.Replace("\n", "", StringComparison.Ordinal).Split(separator, StringSplitOptions.RemoveEmptyEntries);
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException or DecoderFallbackException)
        {
            ClientServices.Log.Error("Could not read a chat word list: " + e.Message);
            return;
        }
        foreach (string piece in pieces)
        {
            tokenHandler(piece);
        }
    }

    public void Clear()
    {
        _blacklist.Clear();
        _whitelist.Clear();
    }

    /// <summary>
    /// Masks blocked words in place. Characters from the last one that is not U+0000 on are neither scanned nor
    /// changed; words are the runs between spaces.
    /// </summary>
    public void Process(Span<char> chat, char replaceCharacter)
    {
        int n = chat.Length;
        while (n > 0 && chat[n - 1] == '\0')
        {
            n--;
        }
        if (n == 0)
        {
            return;
        }
        int words = (n + 31) / 32;
        uint[]? rented = null;
        Span<uint> mask = words <= StackMaskWords
            ? stackalloc uint[StackMaskWords]
            : (rented = ArrayPool<uint>.Shared.Rent(words));
        mask = mask[..words];
        mask.Clear();
        try
        {
            int start = -1;
            for (int i = 0; i <= n; i++)
            {
                bool space = i == n || chat[i] == ' ';
                if (space)
                {
                    if (start >= 0)
                    {
                        ProcessToken(chat[start..i], mask, start);
                        start = -1;
                    }
                }
                else if (start < 0)
                {
                    start = i;
                }
            }
            for (int i = 0; i < n; i++)
            {
                if ((mask[i >> 5] & (1u << (i & 31))) != 0)
                {
                    chat[i] = replaceCharacter;
                }
            }
        }
        finally
        {
            if (rented != null)
            {
                ArrayPool<uint>.Shared.Return(rented);
            }
        }
    }

    /// <summary>Sets the mask bits (from the offset) of every blocked run of three or more characters in one word.</summary>
    public void ProcessToken(ReadOnlySpan<char> token, Span<uint> mask, int offset)
    {
        if (token.IsEmpty || _whitelist.TryGetValue(token, out _))
        {
            return;
        }
        for (int i = 0; i < token.Length; i++)
        {
            for (int j = MinimumMatch; j <= token.Length - i; j++)
            {
                ReadOnlySpan<char> slice = token.Slice(i, j);
                if (_blacklist.TryGetValue(slice, InsensitiveStringKeyedDictionary.GetHashCode(slice), out _))
                {
                    for (int b = offset + i; b < offset + i + j; b++)
                    {
                        mask[b >> 5] |= 1u << (b & 31);
                    }
                }
            }
        }
    }

    private static string ReadBounded(StreamReader reader)
    {
        var text = new StringBuilder();
        char[] buffer = new char[4096];
        int read;
        while ((read = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            text.Append(buffer, 0, read);
            if (text.Length > MaxListBytes)
            {
                throw new InvalidDataException("the word list is larger than " + MaxListBytes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters");
            }
        }
        return text.ToString();
    }

    private static void AddDataList(string fileName, Action<string> add)
    {
        Stream stream;
        try
        {
            if (!Data.Exists(fileName))
            {
                return;
            }
            stream = Data.OpenRead(fileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ClientServices.Log.Error("Could not open the chat word list " + fileName + ": " + e.Message);
            return;
        }
        ReadFile(stream, ListSeparator, add);
    }
}
