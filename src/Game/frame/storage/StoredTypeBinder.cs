using Newtonsoft.Json.Serialization;

namespace Duskwater.Ironvale;

/// <summary>
/// The allow-list behind every "$type" the game writes or reads. Each admitted class is registered
/// with its stored name; the name maps to the class on reading and the class to the name on writing.
/// Any other name in a file, and any unregistered class being written, is refused with a
/// <see cref="StoredTypeRefusedException"/>, so a file can never make the reader build a type of its choosing.
/// </summary>
/// <remarks>Register everything before the binder is first used; it is read from several threads afterwards.</remarks>
public sealed class StoredTypeBinder : ISerializationBinder
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> _byType = [];

    /// <param name="moduleName">The fixed module name written after the class name.</param>
    public StoredTypeBinder(string moduleName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(moduleName);
        ModuleName = moduleName;
    }

    public string ModuleName { get; }

    /// <summary>Admits <typeparamref name="T"/> under <paramref name="storedName"/>; returns the binder for chaining.</summary>
    public StoredTypeBinder Register<T>(string storedName) => Register(typeof(T), storedName);

    public StoredTypeBinder Register(Type type, string storedName)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrWhiteSpace(storedName);
        if (storedName.Contains(','))
            throw new ArgumentException($"Stored name \"{storedName}\" must not hold a comma.", nameof(storedName));
        if (_byName.TryGetValue(storedName, out var other) && other != type)
            throw new ArgumentException($"Stored name \"{storedName}\" already belongs to {other.FullName}.", nameof(storedName));
        if (_byType.TryGetValue(type, out var name) && name != storedName)
            throw new ArgumentException($"{type.FullName} is already stored as \"{name}\".", nameof(type));
        _byName[storedName] = type;
        _byType[type] = storedName;
        return this;
    }

    /// <summary>The module name is not checked: only the class name decides, and only among registered ones.</summary>
    public Type BindToType(string? assemblyName, string typeName)
    {
        if (typeName is not null && _byName.TryGetValue(typeName.Trim(), out var type))
            return type;
        throw new StoredTypeRefusedException($"Type name \"{typeName}\" is not one of the game's stored types.");
    }

    public void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        if (!_byType.TryGetValue(serializedType, out var name))
            throw new StoredTypeRefusedException($"{serializedType.FullName} has no stored type name; register it before saving it where its base type is declared.");
        assemblyName = ModuleName;
        typeName = name;
    }
}
