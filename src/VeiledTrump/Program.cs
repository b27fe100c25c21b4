/*
 * Builds the command tree, parses the process arguments and returns the invoked command's exit
 * code.
 */
using System.CommandLine;
using VeiledTrump;

return Cli.Build().Parse(args).Invoke();
