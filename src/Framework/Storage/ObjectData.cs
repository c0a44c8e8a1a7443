namespace Nimbra.Storage;

/// <summary>What an object file holds: the stored record under "obj".</summary>
public sealed class ObjectData<T>
{
    public T obj = default!;

    public ObjectData() { }

    public ObjectData(T value) => obj = value;
}
