using System.Reflection;

/// <summary>One (object, field) pair naming one marked field of one target.</summary>
public readonly record struct FieldPair(object Target, FieldInfo Field);
