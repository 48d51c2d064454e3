namespace Vantrelle;
