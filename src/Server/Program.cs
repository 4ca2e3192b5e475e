/*
 * Builds the game server from the command-line arguments and runs it.
 */
using Velmarsh.Server;

GameServer.Create(args).Run();
