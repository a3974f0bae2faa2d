using Clearway.Engine;

/// <summary>One initialisation call after injection, for bound objects and start-up handles.</summary>
public interface IInit
{
    void Init();
}
