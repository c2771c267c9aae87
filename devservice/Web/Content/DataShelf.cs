namespace Quarn.DevService.Web.Content;

/// <summary>
/// The data set in force. It is read again when the folder changes, looked at on hello and sync,
/// so a map maker's new files are served without a restart.
/// </summary>
internal sealed class DataShelf(string? folder)
{
    private readonly Lock _gate = new();
    private DataCatalog _current = DataCatalog.Load(folder);

    public DataCatalog Current => Volatile.Read(ref _current);

    public DataCatalog Refresh()
    {
        if (folder is null)
        {
            return Current;
        }

        lock (_gate)
        {
            if (!string.Equals(DataCatalog.FingerprintOf(folder), _current.Fingerprint, StringComparison.Ordinal))
            {
                Volatile.Write(ref _current, DataCatalog.Load(folder));
            }

            return _current;
        }
    }
}
