/// <summary>Marks a field to be filled by the composition framework. Only this exact marker counts.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public class InjectAttribute : Attribute
{
}
