using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;
using Ixen.Game.Shared;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.Seams;
using Quarn.DevService.Game;

namespace Quarn.DevService.Tests.Game;

/// <summary>
/// The client's route table and the records it sends, held against the local game server: every record the client
/// routes is one the server pushes somewhere, every record the client sends is one the server reads into an
/// action, and what is neither stands on the declared list of docs/local-service.md with its reason. A record
/// that the server comes to play must leave the list, so the list only ever says what is true.
/// </summary>
public sealed partial class RecordCoverageTests
{
    private const string ListStart = "Records of the client that the server leaves alone";

    private static readonly string[] s_pushes = ["PushEvent", "PushPersistent", "PushPersistentUpdate"];

    [Fact]
    public void Every_record_the_client_routes_or_sends_is_played_by_the_server_or_declared_in_the_docs()
    {
        IReadOnlyList<RecordRoute?> routes = new QuarnClientMessageHandler(new HeadlessWorld()).Routes.ByTypeId;
        string[] routed = [.. routes.Where(static r => r is { Dropped: false }).Select(static r => r!.RecordType.Name)];
        string[] sent = [.. routes.Where(static r => r is { Sent: true }).Select(static r => r!.RecordType.Name)];
        // The client's side of the wire, as its table declares it: a change there must be seen here.
        Assert.Equal((97, 31), (routed.Length, sent.Length));

        HashSet<string> pushed = RecordsPushedByServer();
        HashSet<string> read = [.. typeof(ClientRecords).GetInterfaces()
            .Where(static i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDataHandler<>))
            .Select(static i => i.GetGenericArguments()[0].Name)];
        Dictionary<string, string> declared = DeclaredList();

        string[] unplayedRoutes = [.. routed.Where(r => !pushed.Contains(r)).Order(StringComparer.Ordinal)];
        string[] unreadSends = [.. sent.Where(r => !read.Contains(r)).Order(StringComparer.Ordinal)];
        string[] undeclared = [.. unplayedRoutes.Concat(unreadSends).Where(r => !declared.ContainsKey(r)).Distinct()];
        Assert.True(undeclared.Length == 0, "neither played by the server nor on the declared list: " + string.Join(", ", undeclared));

        string[] stale = [.. declared.Keys.Where(r => !unplayedRoutes.Contains(r) && !unreadSends.Contains(r)).Order(StringComparer.Ordinal)];
        Assert.True(stale.Length == 0, "on the declared list but played by the server, or no record the client routes or sends: " + string.Join(", ", stale));
        Assert.All(declared, pair => Assert.True(pair.Value.Length >= 12, pair.Key + " is declared without a reason"));
    }

    [Fact]
    public void The_scan_finds_records_the_server_is_known_to_push_and_none_it_only_builds()
    {
        HashSet<string> pushed = RecordsPushedByServer();
        // Each of these goes out through a push of its own: the world, the character, a disconnect, a chat line.
        Assert.Superset(new HashSet<string> { "MapInfoData", "ControlData", "RandomSeedData", "DisconnectData", "ChatIdData", "DamageData" }, pushed);
        // A record the server only reads (a move) or never names is no push, whatever the assembly references.
        Assert.DoesNotContain("MoveData", pushed);
        Assert.DoesNotContain("EmoteData", pushed);
    }

    /// <summary>
    /// The record types the server's assembly instantiates one of the kit's pushes with: every record a client ever
    /// receives goes out through one of them.
    /// </summary>
    private static HashSet<string> RecordsPushedByServer()
    {
        using FileStream file = File.OpenRead(typeof(GameServer).Assembly.Location);
        using PEReader pe = new(file);
        MetadataReader metadata = pe.GetMetadataReader();
        NameProvider names = new(metadata);
        HashSet<string> found = [];
        foreach (MethodSpecificationHandle handle in Enumerable.Range(1, metadata.GetTableRowCount(TableIndex.MethodSpec)).Select(MetadataTokens.MethodSpecificationHandle))
        {
            MethodSpecification spec = metadata.GetMethodSpecification(handle);
            string method = spec.Method.Kind switch
            {
                HandleKind.MemberReference => metadata.GetString(metadata.GetMemberReference((MemberReferenceHandle)spec.Method).Name),
                HandleKind.MethodDefinition => metadata.GetString(metadata.GetMethodDefinition((MethodDefinitionHandle)spec.Method).Name),
                _ => string.Empty,
            };
            if (!s_pushes.Contains(method))
            {
                continue;
            }

            foreach (string argument in spec.DecodeSignature(names, null))
            {
                found.Add(argument);
            }
        }

        return found;
    }

    /// <summary>The declared list of docs/local-service.md: each record it names, with the reason given on its line.</summary>
    private static Dictionary<string, string> DeclaredList()
    {
        string[] lines = File.ReadAllLines(Path.Combine(RepositoryRoot(), "docs", "local-service.md"));
        int start = Array.FindIndex(lines, line => line.Contains(ListStart, StringComparison.Ordinal));
        Assert.True(start >= 0, "docs/local-service.md has no line starting its list: " + ListStart);
        Dictionary<string, string> declared = [];
        int first = Array.FindIndex(lines, start, line => line.StartsWith("- ", StringComparison.Ordinal));
        Assert.True(first > start && first <= start + 3, "the declared list does not follow the line that starts it");
        for (int i = first; i < lines.Length && lines[i].StartsWith("- ", StringComparison.Ordinal); i++)
        {
            string line = lines[i];
            int colon = line.IndexOf(": ", StringComparison.Ordinal);
            Assert.True(colon > 0, "a declared line without its reason: " + line);
            string reason = line[(colon + 2)..].Trim();
            foreach (Match match in RecordName().Matches(line[..colon]))
            {
                Assert.True(declared.TryAdd(match.Groups[1].Value, reason), match.Groups[1].Value + " is declared twice");
            }
        }

        Assert.NotEmpty(declared);
        return declared;
    }

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Quarn.slnx")))
            {
                return d.FullName;
            }
        }

        throw new DirectoryNotFoundException("no Quarn.slnx above the test assembly");
    }

    [GeneratedRegex("`([A-Za-z0-9]+Data)`")]
    private static partial Regex RecordName();

    /// <summary>Names the types of a signature by their simple names; only the generic arguments are read.</summary>
    private sealed class NameProvider(MetadataReader metadata) : ISignatureTypeProvider<string, object?>
    {
        public string GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) =>
            metadata.GetString(metadata.GetTypeDefinition(handle).Name);

        public string GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) =>
            metadata.GetString(metadata.GetTypeReference(handle).Name);

        public string GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            metadata.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

        public string GetGenericInstantiation(string genericType, ImmutableArray<string> typeArguments) => genericType;

        public string GetArrayType(string elementType, ArrayShape shape) => elementType + "[]";

        public string GetByReferenceType(string elementType) => elementType + "&";

        public string GetFunctionPointerType(MethodSignature<string> signature) => "fnptr";

        public string GetGenericMethodParameter(object? genericContext, int index) => "!!" + index;

        public string GetGenericTypeParameter(object? genericContext, int index) => "!" + index;

        public string GetModifiedType(string modifier, string unmodifiedType, bool isRequired) => unmodifiedType;

        public string GetPinnedType(string elementType) => elementType;

        public string GetPointerType(string elementType) => elementType + "*";

        public string GetPrimitiveType(PrimitiveTypeCode typeCode) => typeCode.ToString();

        public string GetSZArrayType(string elementType) => elementType + "[]";
    }
}
