/*
 * Hands the command line to CommandLineApp.Run and exits with its result.
 */
using HexDerby.App;

return CommandLineApp.Run(args);
