namespace Corvane.Engine.Persistence;

/// <summary>The kinds of member a stored record may hold. The numbers are the binary format's own
/// primitive type codes, so they double as the bytes written to the stream.</summary>
public enum RecordMemberType : byte
{
#pragma warning disable CS1591 // the format's own primitive type names
    Boolean = 1,
    Byte = 2,
    Double = 6,
    Int16 = 7,
    Int32 = 8,
    Int64 = 9,
    Single = 11,
#pragma warning restore CS1591
    /// <summary>A text (or null). Stored as a string object, not as a primitive.</summary>
    String = 18,
}

/// <summary>One member of a stored record: its exact name and kind.</summary>
public readonly record struct RecordMember(string Name, RecordMemberType Type)
{
    /// <summary>The CLR type a value of this member has when read back (<c>bool</c>, <c>int</c>, <c>float</c>, ...).</summary>
    public Type ClrType => RecordSchema.ClrTypeOf(Type);
}

/// <summary>
/// The layout of a stored record: its type name and its members in order. Files written with one
/// schema are read back only when the type name and every member's name and kind match exactly,
/// in order; the library name that wrote it does not matter.
/// </summary>
public sealed class RecordSchema
{
    private readonly RecordMember[] _members;

    /// <summary>Creates a schema. Throws <see cref="ArgumentException"/> for an empty type name, no members,
    /// an empty or repeated member name, or an unknown member kind.</summary>
    public RecordSchema(string typeName, params RecordMember[] members)
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        ArgumentNullException.ThrowIfNull(members);
        if (members.Length == 0) throw new ArgumentException($"record '{typeName}' needs at least one member", nameof(members));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var m in members)
        {
            if (string.IsNullOrEmpty(m.Name)) throw new ArgumentException($"record '{typeName}' has a member without a name", nameof(members));
            if (!seen.Add(m.Name)) throw new ArgumentException($"record '{typeName}' lists member '{m.Name}' twice", nameof(members));
            if (!Enum.IsDefined(m.Type)) throw new ArgumentException($"member '{m.Name}' of record '{typeName}' has unknown kind {(int)m.Type}", nameof(members));
        }
        TypeName = typeName;
        _members = (RecordMember[])members.Clone();
    }

    /// <summary>The record's full type name as stored ("Save").</summary>
    public string TypeName { get; }

    /// <summary>The members in stored order.</summary>
    public IReadOnlyList<RecordMember> Members => _members;

    /// <summary>The CLR type of a value of the given kind.</summary>
    public static Type ClrTypeOf(RecordMemberType type) => type switch
    {
        RecordMemberType.Boolean => typeof(bool),
        RecordMemberType.Byte => typeof(byte),
        RecordMemberType.Double => typeof(double),
        RecordMemberType.Int16 => typeof(short),
        RecordMemberType.Int32 => typeof(int),
        RecordMemberType.Int64 => typeof(long),
        RecordMemberType.Single => typeof(float),
        RecordMemberType.String => typeof(string),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "unknown member kind"),
    };

    /// <summary>Throws <see cref="ArgumentException"/> naming the member when <paramref name="values"/> does not
    /// hold one value of the right CLR type per member (null is allowed for texts only).</summary>
    public void CheckValues(IReadOnlyList<object?> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Count != _members.Length)
            throw new ArgumentException($"record '{TypeName}' has {_members.Length} members but {values.Count} values were given", nameof(values));
        for (int i = 0; i < _members.Length; i++)
        {
            var m = _members[i];
            var v = values[i];
            if (v is null ? m.Type != RecordMemberType.String : v.GetType() != m.ClrType)
                throw new ArgumentException(
                    $"member '{m.Name}' of record '{TypeName}' is {m.Type}, but the value given is {(v is null ? "null" : v.GetType().Name)}",
                    nameof(values));
        }
    }
}
