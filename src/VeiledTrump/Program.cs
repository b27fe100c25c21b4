/*
 * Starts loading the window's native library if needed, then runs the parsed command.
 */
using System.CommandLine;
using VeiledTrump;

if (Cli.OpensWindow(args)) VeiledTrump.Engine.Raylib.RaylibHost.LoadNativeAhead();
return Cli.Build().Parse(args).Invoke();
