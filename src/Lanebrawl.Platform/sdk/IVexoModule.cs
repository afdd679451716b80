namespace Lanebrawl.Platform.Sdk;

/// <summary>
/// A module of the publisher core. The core starts its modules in batches of equal priority, lowest
/// first, and counts itself initialised when every batch has finished.
/// </summary>
public interface IVexoModule
{
    /// <summary>Start-up order: lower values start first.</summary>
    int Priority => 0;

    /// <summary>Completes when the module is ready.</summary>
    Task Initialize(Dispatcher dispatcher, CoreData coreData) => Initialize();

    Task Initialize() =>
        Task.FromException(new NotImplementedException("One of the Initialize methods must be implemented for IVexoModule."));

    /// <summary>Called once the module's own start-up has completed.</summary>
    void OnInitialize() { }

    /// <summary>Such a module takes no part in the batches; it starts once the core is initialised.</summary>
    bool IsPostInitialize => false;
}
