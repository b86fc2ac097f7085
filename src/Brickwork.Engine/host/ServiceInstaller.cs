namespace Brickwork.Engine.Host;

/// <summary>
/// The one hook through which a host gives a fresh world what it needs from its data folder and the
/// outside world. The engine's own (<see cref="DataFolderServices.Install"/>) opens the settings store,
/// seeds the random generator and reads the install id; the local service clients add theirs on top.
/// </summary>
public delegate void ServiceInstaller(World world, string dataFolder, ulong seed);
