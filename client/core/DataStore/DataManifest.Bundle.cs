using System.Globalization;

namespace Quarn.Client.Core.DataStore;

public sealed partial class DataManifest
{
    /// <summary>One entry: its key, the version the web service gave and the files it produced.</summary>
    public sealed class Bundle
    {
        /// <summary>Fails with a format error when the version is neither 32 characters nor a decimal 64-bit number.</summary>
        public Bundle(string key, string version, List<string> files)
        {
            ArgumentNullException.ThrowIfNull(key);
            ArgumentNullException.ThrowIfNull(version);
            Key = key;
            Version = version;
            Files = files ?? [];
            VersionValue = ValueOf(version);
        }

        public string Key { get; }

        public string Version { get; }

        /// <summary>The version as a number: the two hexadecimal halves of a 32-character version added, else the decimal value.</summary>
        public long VersionValue { get; }

        public List<string> Files { get; }

        /// <summary>Refuses an entry whose key or file names would leave the data folder.</summary>
        internal void CheckNames()
        {
            if (!DataNames.IsPlain(Key))
            {
                throw new FormatException($"the entry key '{DataNames.Printable(Key)}' is not a plain file name");
            }
            foreach (string file in Files)
            {
                if (!DataNames.IsPlain(file))
                {
                    throw new FormatException($"the file '{DataNames.Printable(file)}' of '{DataNames.Printable(Key)}' is not a plain file name");
                }
            }
        }

        private static long ValueOf(string version)
        {
            ReadOnlySpan<char> text = version;
            if (text.Length == 32)
            {
                // A half that is not hexadecimal counts as 0, as the web service counts it.
                ulong.TryParse(text[..16], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong high);
                ulong.TryParse(text[16..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong low);
                return unchecked((long)(high + low));
            }
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value))
            {
                return value;
            }
            throw new FormatException($"the version '{DataNames.Printable(version)}' is neither 32 characters long nor a whole number");
        }
    }
}
