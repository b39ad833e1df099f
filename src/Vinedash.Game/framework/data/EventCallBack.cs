namespace Lodestar;

/// <summary>Parameterless callback of the data store's events and the records' change lists.</summary>
public delegate void EventCallBack();
