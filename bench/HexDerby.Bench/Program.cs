/*
 * Passes the command line to BenchCommands.Run and returns its result as the exit code.
 */
using HexDerby.Bench;

return BenchCommands.Run(args);
